using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;

namespace SnipRun.Engine.Tests.Ui;

/// <summary>A focusable element that logs what the focus does to it as "name.Press", "name.Release(True)".</summary>
internal sealed class FocusProbe : Behaviour, IFocusable
{
    public List<string> Log = [];
    public bool Willing = true;

    public bool CanFocus => Willing;

    public void OnFocusPress() => Log.Add(Name + ".Press");

    public void OnFocusRelease(bool activate) => Log.Add($"{Name}.Release({activate})");
}
