using SnipRun.Engine.Core;

namespace SnipRun.Game.Feedback;

/// <summary>A pooled pop-up: its system places it, hands it a text, then calls <see cref="Show"/>.</summary>
public abstract class DiegeticFeedbackBase : Behaviour
{
    /// <summary>The text handed over before each show.</summary>
    public string optionalText = "";

    public abstract void Show();
}
