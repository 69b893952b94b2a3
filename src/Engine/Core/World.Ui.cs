using SnipRun.Engine.Ui;

namespace SnipRun.Engine.Core;

public sealed partial class World
{
    private UiSystem? ui;

    /// <summary>Screen size, UI layout, pointer routing and the UI draw list of this world.</summary>
    public UiSystem Ui => ui ??= new UiSystem(this);
}
