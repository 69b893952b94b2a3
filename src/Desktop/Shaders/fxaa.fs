#version 330
// Edge smoothing over the finished image, cheap enough for a software rasteriser: the luma of the four
// diagonal neighbours (read unfiltered) gives the direction across an edge; two pairs of samples along the
// edge are averaged, the wider pair kept unless it reaches past the local contrast (then the edge is thin and
// the narrow pair wins). Pixels without an edge are left as they are after three reads. A vignette drawn over
// the picture is folded in here rather than costing a pass of its own (_VignettePower 0: none).
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec4 u_texel; // xy: one texel in uv, zw: the size in texels
uniform float _VignettePower;
uniform vec4 _VignetteCenter;
uniform vec4 _VignetteColor;

out vec4 finalColor;

const float ReduceMin = 1.0 / 128.0;
const float ReduceMul = 1.0 / 8.0;
const float SpanMax = 8.0;
const vec3 LumaWeights = vec3(0.299, 0.587, 0.114);

vec3 Vignette(vec3 color)
{
    // The vignette's own formula (vignette.fs): 0 at the centre, 1 at the corners of the screen.
    float dist = length(fragTexCoord * 2.0 - 1.0 - _VignetteCenter.xy) * 0.70710678;
    float amount = clamp(_VignettePower * 1.5 * smoothstep(0.3, 1.0, dist), 0.0, 1.0) * _VignetteColor.a;
    return mix(color, _VignetteColor.rgb, amount);
}

vec3 At(ivec2 p, ivec2 offset, ivec2 last)
{
    return texelFetch(texture0, clamp(p + offset, ivec2(0), last), 0).rgb;
}

void main()
{
    ivec2 last = ivec2(u_texel.zw) - 1;
    ivec2 p = clamp(ivec2(fragTexCoord * u_texel.zw), ivec2(0), last);
    vec3 colorM = At(p, ivec2(0), last);
    float lumaM = dot(colorM, LumaWeights);
    // A first look at two neighbours: most pixels differ from neither and are done after three reads. An
    // edge they miss here is found from its other side, by the pixels across it.
    float lumaN = dot(At(p, ivec2(0, 1), last), LumaWeights);
    float lumaE = dot(At(p, ivec2(1, 0), last), LumaWeights);
    float quick = max(abs(lumaN - lumaM), abs(lumaE - lumaM));
    if (quick < max(1.0 / 24.0, lumaM * 0.1))
    {
        finalColor = vec4(Vignette(colorM), 1.0);
        return;
    }
    float lumaNW = dot(At(p, ivec2(-1, 1), last), LumaWeights);
    float lumaNE = dot(At(p, ivec2(1, 1), last), LumaWeights);
    float lumaSW = dot(At(p, ivec2(-1, -1), last), LumaWeights);
    float lumaSE = dot(At(p, ivec2(1, -1), last), LumaWeights);
    float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
    float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));

    vec2 uv = (vec2(p) + 0.5) * u_texel.xy;
    vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
    float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.25 * ReduceMul, ReduceMin);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * u_texel.xy;

    vec3 narrow = 0.5 * (
        textureLod(texture0, uv + dir * (1.0 / 3.0 - 0.5), 0.0).rgb +
        textureLod(texture0, uv + dir * (2.0 / 3.0 - 0.5), 0.0).rgb);
    vec3 wide = narrow * 0.5 + 0.25 * (
        textureLod(texture0, uv - dir * 0.5, 0.0).rgb +
        textureLod(texture0, uv + dir * 0.5, 0.0).rgb);
    float lumaWide = dot(wide, LumaWeights);
    finalColor = vec4(Vignette(lumaWide < lumaMin || lumaWide > lumaMax ? narrow : wide), 1.0);
}
