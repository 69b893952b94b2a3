// Shared by the lit surfaces: one warm key light with a soft shadow map, a hemisphere of ambient light (the
// sky's colour from above, the ground's from below) and a fade into the horizon with distance.
uniform vec4 u_lightDir;      // xyz: the direction the light travels
uniform vec4 u_lightColor;    // rgb: colour times intensity
uniform vec4 u_ambient;       // rgb: ambient light from above
uniform vec4 u_groundAmbient; // rgb: ambient light from below
uniform vec4 u_viewPos;       // xyz: the camera
uniform vec4 u_fogColor;      // rgb: the horizon
uniform vec4 u_reflectHigh;   // rgb: what glossy surfaces mirror looking up (the sky)
uniform vec4 u_reflectLow;    // rgb: what they mirror looking down (the sheet and the table round it)
uniform vec4 u_fogRange;      // x: start, y: 1 / (end - start), z: 1 with fog, 0 without
uniform vec4 u_shadow;        // x: strength (0: no shadows), y: map size in texels, z: depth bias
#ifdef HARDWARE_PCF
uniform sampler2DShadow texture2; // the shadow map's depth, compared and filtered by the sampler
#else
uniform sampler2D texture2;   // the shadow map's depth
#endif

in vec4 fragLight;

// Percentage-closer filtering. With a comparing sampler, four filtered look-ups on a rotated square about
// the point: an edge some three texels soft, without the stair-steps one look-up shows. Without one, bilinear
// over the four nearest texels. 1 lit, 0 in shadow.
float Shadow()
{
    if (u_shadow.x <= 0.0)
        return 1.0;
    vec3 p = fragLight.xyz * 0.5 + 0.5;
    if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0)
        return 1.0;
    float z = p.z - u_shadow.z;
#ifdef HARDWARE_PCF
    vec2 texel = vec2(1.0 / u_shadow.y);
    float lit = 0.25 * (
        texture(texture2, vec3(p.xy + vec2(-0.4, -1.1) * texel, z)) +
        texture(texture2, vec3(p.xy + vec2(1.1, -0.4) * texel, z)) +
        texture(texture2, vec3(p.xy + vec2(0.4, 1.1) * texel, z)) +
        texture(texture2, vec3(p.xy + vec2(-1.1, 0.4) * texel, z)));
#else
    float size = u_shadow.y;
    vec2 t = p.xy * size - 0.5;
    vec2 f = fract(t);
    vec2 base = (floor(t) + 0.5) / size;
    float texel = 1.0 / size;
    float s00 = step(z, textureLod(texture2, base, 0.0).r);
    float s10 = step(z, textureLod(texture2, base + vec2(texel, 0.0), 0.0).r);
    float s01 = step(z, textureLod(texture2, base + vec2(0.0, texel), 0.0).r);
    float s11 = step(z, textureLod(texture2, base + vec2(texel), 0.0).r);
    float lit = mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
#endif
    // Shadows thin out towards the edge of the map instead of stopping at a line.
    vec2 edge = min(p.xy, 1.0 - p.xy);
    float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
    return 1.0 - (1.0 - lit) * u_shadow.x * fade;
}

// Diffuse with a little wrap (a softer terminator), Blinn-Phong highlight for glossy materials.
vec3 Shade(vec3 albedo, vec3 n, vec3 world, float shadow, float gloss, float specular)
{
    vec3 l = -u_lightDir.xyz;
    float ndl = dot(n, l);
    float diffuse = clamp((ndl + 0.15) / 1.15, 0.0, 1.0);
    vec3 ambient = mix(u_groundAmbient.rgb, u_ambient.rgb, n.y * 0.5 + 0.5);
    vec3 color = albedo * (ambient + u_lightColor.rgb * diffuse * shadow);
    if (specular > 0.0)
    {
        vec3 v = normalize(u_viewPos.xyz - world);
        vec3 h = normalize(l + v);
        float power = exp2(1.0 + gloss * 9.0);
        float highlight = pow(max(dot(n, h), 0.0), power) * (power + 2.0) / 8.0;
        // Glossy surfaces mirror their surroundings a little, more at grazing angles: metal keeps its sheen
        // in the shade instead of going flat and dark.
        vec3 r = reflect(-v, n);
        vec3 surroundings = mix(u_reflectLow.rgb, u_reflectHigh.rgb, smoothstep(-0.4, 0.5, r.y));
        float fresnel = 0.25 + 0.75 * pow(1.0 - max(dot(n, v), 0.0), 3.0);
        color = mix(color, color + surroundings * 0.45, specular * fresnel);
        color += u_lightColor.rgb * highlight * specular * shadow * step(0.0, ndl);
    }
    return color;
}

vec3 Fog(vec3 color, vec3 world)
{
    if (u_fogRange.z <= 0.0)
        return color;
    float amount = clamp((distance(world, u_viewPos.xyz) - u_fogRange.x) * u_fogRange.y, 0.0, 1.0);
    return mix(color, u_fogColor.rgb, amount * amount);
}
