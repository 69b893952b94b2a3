using System.Numerics;
using Raylib_cs;
using SnipRun.Engine.Ui;

namespace SnipRun.Desktop.Ui;

/// <summary>
/// Rounded rects, their soft shadows and focus rings, drawn from a signed distance to the rounded box: one
/// quad each, edges smoothed over a pixel (antialiased without multisampling), shadows faded over their
/// softness, rings kept to a band inside the edge. The quad's texture (a sprite, or raylib's white texel for
/// plain colour) is sampled as usual.
/// </summary>
internal sealed class UiShapeShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPixel;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPixel = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPixel;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 shapeBox;    // centre x, y and half width, half height, in pixels
        uniform vec3 shapeEdge;   // corner radius, softness, ring width (0 fills)
        out vec4 finalColor;
        void main()
        {
            vec2 halfSize = shapeBox.zw;
            float radius = min(shapeEdge.x, min(halfSize.x, halfSize.y));
            vec2 q = abs(fragPixel - shapeBox.xy) - halfSize + radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            if (shapeEdge.z > 0.0)
                d = abs(d + shapeEdge.z * 0.5) - shapeEdge.z * 0.5;
            float soft = max(shapeEdge.y, 0.5);
            float coverage = 1.0 - smoothstep(-soft, soft, d);
            vec4 color = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(color.rgb, color.a * coverage);
        }
        """;

    private readonly Shader shader;
    private readonly int boxLocation;
    private readonly int edgeLocation;

    public UiShapeShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        boxLocation = Raylib.GetShaderLocation(shader, "shapeBox");
        edgeLocation = Raylib.GetShaderLocation(shader, "shapeEdge");
    }

    /// <summary>False when the driver refused the program; shapes are then drawn square.</summary>
    public bool IsValid => Raylib.IsShaderValid(shader) && boxLocation >= 0 && edgeLocation >= 0;

    /// <summary>Starts one shape: the batch is flushed and the shape's box goes to the program.</summary>
    public void Begin(UiRect shape, float cornerRadius, float softness, float ringWidth)
    {
        Raylib.BeginShaderMode(shader);
        var box = new Vector4(shape.X + shape.Width * 0.5f, shape.Y + shape.Height * 0.5f, shape.Width * 0.5f, shape.Height * 0.5f);
        Raylib.SetShaderValue(shader, boxLocation, box, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, edgeLocation, new Vector3(cornerRadius, softness, ringWidth), ShaderUniformDataType.Vec3);
    }

    /// <summary>Draws what was queued since <see cref="Begin"/> with that shape.</summary>
    public static void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (shader.Id != 0)
            Raylib.UnloadShader(shader);
    }
}
