/*
 * Feeds the workshop's state into the hash that Compute passes in: the director's progress and
 * money, the live player and stick, then the pick-ups, bench and counter through AddPlace. The
 * order of the calls is part of the result.
 */
using SnipRun.Engine.Replays;
using SnipRun.Game.Content.Workshop;
using SnipRun.Game.TopDown;

namespace SnipRun.Game.Content.Hashing;

public sealed partial class GameStateHash
{
    private static void AddWorkshop(ref Fnv1a hash, WorkshopDirector workshop)
    {
        hash.Add((int)workshop.Current);
        hash.Add(workshop.TasksDone);
        hash.Add(workshop.IsBusy);
        hash.Add(workshop.wallet?.moneyData?.Value ?? -1);
        if (workshop.player is { IsAlive: true } player)
        {
            hash.Add(player.Transform.Position);
            hash.Add(player.Transform.Rotation);
            // A player without a body hashes like one at rest.
            hash.Add(player.rb?.Velocity ?? default);
        }
        if (workshop.joystick is { IsAlive: true } stick)
            hash.Add(stick.Direction);
        foreach (var place in workshop.pickUps)
            AddPlace(ref hash, place);
        AddPlace(ref hash, workshop.bench);
        AddPlace(ref hash, workshop.counter);
    }

    private static void AddPlace(ref Fnv1a hash, PointerTarget? place)
    {
        if (place is not { IsAlive: true })
        {
            // A missing place still adds a byte, so its absence is recorded in its position.
            hash.Add((byte)0);
            return;
        }
        hash.Add(place.SceneObject.ActiveInHierarchy);
        hash.Add(place.Transform.Position);
    }
}
