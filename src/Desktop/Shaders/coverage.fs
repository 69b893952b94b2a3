#version 330
// A ribbon's coverage: 1 along its middle, falling to 0 at its edges (v runs from 0 to 1 across it).
in vec2 fragTexCoord;

out vec4 finalColor;

void main()
{
    float c = 1.0 - abs(2.0 * fragTexCoord.y - 1.0);
    finalColor = vec4(c, c, c, 1.0);
}
