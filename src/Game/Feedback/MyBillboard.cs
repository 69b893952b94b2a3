using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;

namespace SnipRun.Game.Feedback;

/// <summary>Keeps this object's forward axis pointed at a transform, by default the main camera.</summary>
public sealed class MyBillboard : Behaviour
{
    public bool onUpdate = true;
    public Transform? facedObject;
    public Camera? mainCam;

    /// <summary><see cref="facedObject"/> when assigned, else the main camera's transform; null when neither is alive.</summary>
    public Transform? ActiveFacedObject =>
        facedObject is { SceneObject.IsAlive: true } faced ? faced
        : mainCam is { IsAlive: true } camera ? camera.Transform
        : null;

    protected override void Awake()
    {
        mainCam = Camera.FindMain(World);
        UpdateBillboard();
    }

    protected override void Update()
    {
        if (onUpdate)
            UpdateBillboard();
    }

    public void UpdateBillboard()
    {
        if (ActiveFacedObject is not { } faced)
            return;
        var toFaced = faced.Position - Transform.Position;
        // Standing on the faced point gives no direction; keep the last one rather than snapping to identity.
        if (toFaced.LengthSquared() < 1e-12f)
            return;
        Transform.Rotation = Mathx.LookRotation(toFaced, Vector3.UnitY);
    }
}
