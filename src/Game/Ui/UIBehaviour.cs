using SnipRun.Engine.Core;

namespace SnipRun.Game.Ui;

/// <summary>Something on screen that scene wiring opens and closes.</summary>
public abstract class UIBehaviour : Behaviour
{
    public abstract void Open();

    public abstract void Close();
}
