using System.Numerics;

namespace SnipRun.Game.Levels;

/// <summary>
/// The material instance of a piece's renderer, as far as levels need it: named shader values. The renderer
/// side implements it; textures stay opaque here.
/// </summary>
public interface IPieceSurface
{
    void SetVector(string property, Vector4 value);

    void SetFloat(string property, float value);

    void SetTexture(string property, object? texture);
}
