#version 330
// A screen-wide band at the far plane from just under the horizon to the top: drawn after the opaque
// surfaces, it fills only what they left empty. The gradient is worked out at the band's vertices (many rows of
// them) and blended between, which is smooth enough for a sky and costs nothing per pixel.
in vec3 vertexPosition;

uniform vec4 u_skyBottom; // x: the band's lower edge in clip space; below the horizon the clear colour already is the horizon's
uniform vec4 u_camForward;
uniform vec4 u_camRight;   // right times tan(half the horizontal field of view)
uniform vec4 u_camUp;      // up times tan(half the vertical field of view)
uniform vec4 u_skyTop;
uniform vec4 u_skyHorizon;

out vec4 fragColor;

void main()
{
    vec2 ndc = vec2(vertexPosition.x, mix(u_skyBottom.x, 1.0, vertexPosition.y));
    vec3 dir = normalize(u_camForward.xyz + ndc.x * u_camRight.xyz + ndc.y * u_camUp.xyz);
    fragColor = vec4(mix(u_skyHorizon.rgb, u_skyTop.rgb, pow(clamp(dir.y, 0.0, 1.0), 0.55)), 1.0);
    gl_Position = vec4(ndc, 0.999999, 1.0);
}
