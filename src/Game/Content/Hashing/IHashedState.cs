using SnipRun.Engine.Replays;

namespace SnipRun.Game.Content.Hashing;

/// <summary>
/// A component whose state decides how a run goes, beyond what <see cref="GameStateHash"/> already reads: it adds
/// that state to the hash (numbers as they are, floats as their bits, lists in a fixed order).
/// </summary>
public interface IHashedState
{
    void AddTo(ref Fnv1a hash);
}
