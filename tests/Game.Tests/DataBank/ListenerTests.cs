/*
 * Checks the components that relay data and event assets to the bound events of a scene object.
 * Wired builds an inactive object, assigns the asset and then activates it, and the theory raises
 * the asset and compares the log with the expected order. The other tests cover when a listener
 * hears its asset, across enabling, disabling and destruction, and what happens when no asset is
 * assigned: typed listeners stay silent, while EventListener logs an entry.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.Tests.DataBank;

public sealed class ListenerTests
{
    /// <summary>
    /// All assets get the same name; a test tells them apart by type and by reference.
    /// </summary>
    private static D Asset<D>() where D : ReferenceBase, new() => DataAsset.Create<D>("Shared");

    /// <summary>
    /// The expected text lists the calls in order, separated by bars: the whole value first, then
    /// true or false, or the single components x, y and z.
    /// </summary>
    [Theory]
    [InlineData("bool data true", "changed True|true")]
    [InlineData("bool data false", "changed False|false")]
    [InlineData("int data", "changed 4")]
    [InlineData("string data", "changed cut")]
    [InlineData("vector2 data", "changed <1, 2>|x 1|y 2")]
    [InlineData("vector3 data", "changed <1, 2, 3>|x 1|y 2|z 3")]
    [InlineData("bool event", "invoked True")]
    [InlineData("float event", "invoked 0.5")]
    [InlineData("vector2 event", "invoked <1, 2>|x 1|y 2")]
    [InlineData("vector3 event", "invoked <1, 2, 3>|x 1|y 2|z 3")]
    public void ListenersRaiseTheirBoundEventsInOrder(string scenario, string expected)
    {
        using var world = new World();
        using var scope = world.Enter();
        var raised = new List<string>();
        // Formatting is invariant, so 0.5 and <1, 2> read the same on a machine whose culture uses
        // a decimal comma.
        void Log(string what, object? value) => raised.Add(FormattableString.Invariant($"{what} {value}"));

        switch (scenario)
        {
            case "bool data true":
            case "bool data false":
            {
                var target = scenario.EndsWith("true", StringComparison.Ordinal);
                var listener = Wired<BoolDataListener, BoolData>(out var data);
                // Moves the value away from the target first, so that the assignment below is a
                // real change for false as well as for true. No handler is attached yet, so this
                // step is not logged.
                data.Value = !target;
                listener.OnChanged.AddPersistent(v => Log("changed", v));
                // Logged as the bare word, unlike the value from OnChanged, so a true change reads
                // "changed True" and then "true".
                listener.OnTrue.AddPersistent(() => raised.Add("true"));
                listener.OnFalse.AddPersistent(() => raised.Add("false"));
                data.Value = target;
                break;
            }
            case "int data":
            {
                var listener = Wired<IntDataListener, IntData>(out var data);
                listener.OnChanged.AddPersistent(v => Log("changed", v));
                data.Value = 4;
                break;
            }
            case "string data":
            {
                var listener = Wired<StringDataListener, StringData>(out var data);
                listener.OnChanged.AddPersistent(v => Log("changed", v));
                data.Value = "cut";
                break;
            }
            case "vector2 data":
            {
                var listener = Wired<Vector2DataListener, Vector2Data>(out var data);
                // Handlers are attached to the listener's own events, so the order in the log is
                // the order in which the listener raises them.
                listener.OnChanged.AddPersistent(v => Log("changed", v));
                listener.OnXChanged.AddPersistent(v => Log("x", v));
                listener.OnYChanged.AddPersistent(v => Log("y", v));
                data.Value = new Vector2(1, 2);
                break;
            }
            case "vector3 data":
            {
                var listener = Wired<Vector3DataListener, Vector3Data>(out var data);
                listener.OnChanged.AddPersistent(v => Log("changed", v));
                listener.OnXChanged.AddPersistent(v => Log("x", v));
                listener.OnYChanged.AddPersistent(v => Log("y", v));
                listener.OnZChanged.AddPersistent(v => Log("z", v));
                data.Value = new Vector3(1, 2, 3);
                break;
            }
            case "bool event":
            {
                var listener = Wired<BoolEventListener, BoolEvent>(out var ev);
                listener.OnInvoked.AddPersistent(v => Log("invoked", v));
                // An event carries its payload with the call, so no earlier value has to be set up
                // as it was for the bool data.
                ev.Invoke(true);
                break;
            }
            case "float event":
            {
                var listener = Wired<FloatEventListener, FloatEvent>(out var ev);
                listener.OnInvoked.AddPersistent(v => Log("invoked", v));
                ev.Invoke(0.5f);
                break;
            }
            case "vector2 event":
            {
                var listener = Wired<Vector2EventListener, Vector2Event>(out var ev);
                listener.OnInvoked.AddPersistent(v => Log("invoked", v));
                listener.OnInvokedWithX.AddPersistent(v => Log("x", v));
                listener.OnInvokedWithY.AddPersistent(v => Log("y", v));
                ev.Invoke(new Vector2(1, 2));
                break;
            }
            case "vector3 event":
            {
                var listener = Wired<Vector3EventListener, Vector3Event>(out var ev);
                listener.OnInvoked.AddPersistent(v => Log("invoked", v));
                listener.OnInvokedWithX.AddPersistent(v => Log("x", v));
                listener.OnInvokedWithY.AddPersistent(v => Log("y", v));
                listener.OnInvokedWithZ.AddPersistent(v => Log("z", v));
                ev.Invoke(new Vector3(1, 2, 3));
                break;
            }
            default:
                // A mistyped scenario name fails here instead of ending as a puzzling mismatch of
                // empty logs.
                throw new ArgumentOutOfRangeException(nameof(scenario));
        }

        // "changed <1, 2>|x 1|y 2" splits into three entries, and the log must match them in
        // number, text and order.
        Assert.Equal(expected.Split('|'), raised);
    }

    // The asset is assigned while the object is inactive, as scene data does before the object comes alive.
    private static L Wired<L, D>(out D asset) where L : Component, new() where D : ReferenceBase, new()
    {
        asset = Asset<D>();
        var obj = new SceneObject(typeof(L).Name);
        // Must come before AddComponent: on an active object the listener would come alive while
        // its asset is still missing.
        obj.SetActive(false);
        var listener = obj.AddComponent<L>();
        // The asset field belongs to each concrete type, so a new listener needs its own case. The
        // casts go through object because the compiler does not convert a type parameter straight
        // to an unrelated class; a wrong pairing of L and D throws at run time.
        switch (listener)
        {
            case BoolDataListener l: l.m_data = (BoolData)(object)asset; break;
            case IntDataListener l: l.m_data = (IntData)(object)asset; break;
            case StringDataListener l: l.m_data = (StringData)(object)asset; break;
            case Vector2DataListener l: l.m_data = (Vector2Data)(object)asset; break;
            case Vector3DataListener l: l.m_data = (Vector3Data)(object)asset; break;
            case BoolEventListener l: l.m_event = (BoolEvent)(object)asset; break;
            case FloatEventListener l: l.m_event = (FloatEvent)(object)asset; break;
            case Vector2EventListener l: l.m_event = (Vector2Event)(object)asset; break;
            case Vector3EventListener l: l.m_event = (Vector3Event)(object)asset; break;
            default: throw new ArgumentOutOfRangeException(typeof(L).Name);
        }
        // From here on the listener hears its asset, so callers can attach handlers and raise it
        // straight away.
        obj.SetActive(true);
        return listener;
    }

    [Fact]
    public void ADataListenerHearsChangesOnlyWhileEnabled()
    {
        using var world = new World();
        using var scope = world.Enter();
        var sound = Asset<BoolData>();
        // Set to true before the listener is live, so that reporting the current value on enabling
        // would be noticed.
        sound.Value = true;
        var obj = new SceneObject("switch");
        obj.SetActive(false);
        var listener = obj.AddComponent<BoolDataListener>();
        listener.m_data = sound;
        var heard = new List<bool>();
        listener.OnChanged.AddPersistent(heard.Add);

        obj.SetActive(true);
        Assert.Empty(heard); // enabling does not report the current value

        listener.Enabled = false;
        // This change happens while the listener is disabled and is lost: enabling again does not
        // report it later. It also makes the next assignment of true a real change.
        sound.Value = false;
        listener.Enabled = true;
        sound.Value = true;
        // One entry for three assignments: the first came before enabling and the second while
        // disabled.
        Assert.Equal([true], heard);

        SceneObject.Destroy(obj);
        // Gives the world a step to carry out the destruction before the asset changes again.
        world.Step(0.1f);
        // A real change from true to false, so the unchanged list shows that the destroyed
        // listener is no longer subscribed.
        sound.Value = false;
        Assert.Equal([true], heard);
    }

    [Fact]
    public void TypedListenersWithoutAnAssetStaySilent()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Capture = true;
        world.Logger.Output = null;
        var obj = new SceneObject("unwired");
        // The object is active, so these components come alive without an asset; switching it off
        // and destroying it then takes them through their shutdown without one too.
        obj.AddComponent<IntDataListener>();
        obj.AddComponent<Vector3DataListener>();
        obj.AddComponent<BoolEventListener>();
        obj.SetActive(false);
        SceneObject.Destroy(obj);
        world.Step(0.1f);

        // None of these steps may log an error, whether on enabling, disabling or destruction.
        Assert.Equal(0, world.Logger.ErrorCount);
    }

    [Fact]
    public void EventListenerRelaysItsEventAndReportsAMissingOne()
    {
        using var world = new World();
        using var scope = world.Enter();
        world.Logger.Capture = true;
        world.Logger.Output = null;
        var badCut = Asset<Event>();
        var obj = new SceneObject("relay");
        obj.SetActive(false);
        var listener = obj.AddComponent<EventListener>();
        // Assigned while the object is inactive, so the wired relay has its event once it comes
        // alive and logs nothing.
        listener.m_event = badCut;
        var calls = 0;
        listener.OnInvoked.AddPersistent(() => calls++);
        obj.SetActive(true);

        badCut.Invoke();
        // Deactivating the object, not just the component, must stop the relay too; of the two
        // invocations only the first is counted.
        obj.SetActive(false);
        badCut.Invoke();
        Assert.Equal(1, calls);

        // Added to an active object, so the missing event is noticed at once, without a step of
        // the world.
        new SceneObject("unwired relay").AddComponent<EventListener>();
        // A single entry in the whole log also shows that the wired relay above reported nothing.
        // The message has to name the object, so that it can be found in a scene.
        var error = Assert.Single(world.Logger.Entries);
        Assert.Contains("unwired relay", error.Message);
        Assert.Contains("no event assigned", error.Message);
    }
}
