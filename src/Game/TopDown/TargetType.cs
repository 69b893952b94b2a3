namespace SnipRun.Game.TopDown;

/// <summary>A designer's label for a task place; the places themselves do not read it.</summary>
public enum TargetType
{
    Global = 0,
    Closest = 1,
}
