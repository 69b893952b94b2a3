/*
 * Gives the tween tests public fields to animate through lambdas, and a name that ToString returns
 * for finding the target in logged messages.
 */
using System.Numerics;
using SnipRun.Engine.Mathematics;

namespace SnipRun.Engine.Tests.Tweening;

/// <summary>Something to animate.</summary>
internal sealed class Box(string name = "Box")
{
    public float X;
    public float Alpha = 1f;
    public Vector2 Position;
    public Vector3 Scale = Vector3.One;
    public Color Tint = Color.White;

    public override string ToString() => name;
}
