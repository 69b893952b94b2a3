namespace SnipRun.Game.Levels;

/// <summary>Shader property names of the cut: published globally by the run, per piece by <see cref="Level"/>.</summary>
public static class CutShaderProperties
{
    public const string SlicingPos = "GLOBAL_SlicingPos";
    public const string BlackWhiteTex = "GLOBAL_BlackWhiteTex";
    public const string BlackWhiteCamSize = "GLOBAL_BlackWhiteCamSize";
    public const string BlackWhiteCamPos = "GLOBAL_BlackWhiteCamPos";
    public const string ClipperTex = "GLOBAL_ClipperTex";
    public const string ClipperCamSize = "GLOBAL_ClipperCamSize";
    public const string ClipperCamPos = "GLOBAL_ClipperCamPos";
}
