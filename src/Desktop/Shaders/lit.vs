#version 330
// World-space lighting: matModel and matNormal are the object's world transforms; only mvp holds the view.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 u_lightVP;
uniform vec4 u_shadowOffset; // x: world units to push along the normal before the shadow look-up

out vec3 fragWorld;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec4 fragLight;

void main()
{
    fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    // Looked up a little off the surface, along its normal: no acne on faces turned from the light.
    fragLight = u_lightVP * vec4(fragWorld + fragNormal * u_shadowOffset.x, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
