/*
 * Checks how a value shared by name behaves: which writes notify listeners, what reading an unset
 * key does, and how values are kept apart by payload type and by world. Each test creates a World
 * and enters it before touching any data, because assets and the static DataProvider<T> both work
 * on the world that is entered. A value can be reached through an asset or through DataProvider<T>
 * with the same name, and some tests go through one and check through the other. Enabled gives an
 * asset a starting value, and SecondWriteNotifies builds on it for the equality cases.
 */
using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.Tests.DataBank;

public sealed class SharedValueTests
{
    /// <summary>
    /// The authored value must be set before Enable, since enabling is what copies m_editorValue
    /// into the shared value. Listeners added to the returned asset do not hear that first copy.
    /// </summary>
    private static D Enabled<D, T>(string name, T editorValue) where D : DataBankTyped<T>, new()
    {
        var asset = DataAsset.Create<D>(name);
        asset.m_editorValue = editorValue;
        asset.Enable();
        return asset;
    }

    /// <summary>
    /// In the last row the value goes from 0 to 3, then to 4, the second 4 is equal and stays
    /// silent, and the return to 3 is a change again, so 3, 4, 3 is heard. The comparison is with
    /// the current value, not with values seen earlier.
    /// </summary>
    [Theory]
    // writes after the asset was enabled holding 0, then what its listeners hear
    [InlineData(new[] { 0 }, new int[0])]
    [InlineData(new[] { 3, 3 }, new[] { 3 })]
    [InlineData(new[] { 3, 4, 4, 3 }, new[] { 3, 4, 3 })]
    public void AWriteNotifiesExactlyWhenTheValueChanges(int[] writes, int[] expectedHeard)
    {
        using var world = new World();
        using var scope = world.Enter();
        var money = DataAsset.Create<IntData>("Money");
        var heard = new List<int>();
        money.OnValueChange += heard.Add;

        foreach (var value in writes)
            money.Value = value;

        Assert.Equal(expectedHeard, heard);
        // The last write must be readable even when it was silent, as in the first row. Indexing
        // from the end needs writes to hold at least one element.
        Assert.Equal(writes[^1], money.Value);
    }

    /// <summary>
    /// A key with no entry counts as changed by its first write, even though 0 equals default(int).
    /// An asset made by Create differs: it already holds 0, so writing 0 to it is silent.
    /// </summary>
    [Fact]
    public void TheFirstWriteOfAKeyNotifiesEvenWithTheDefaultValue()
    {
        using var world = new World();
        using var scope = world.Enter();
        var heard = new List<int>();
        DataProvider<int>.RegisterOnValueChange("Fresh", heard.Add);

        DataProvider<int>.SetValue("Fresh", 0);

        Assert.Equal([0], heard);
    }

    /// <summary>
    /// The string case builds a second instance, so comparing references would wrongly report a
    /// change. NaN is not equal to itself under the == operator, so silence there needs Equals
    /// semantics. The 2 against 2.0001 case shows that vectors are compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData("equal text in another string", false)]
    [InlineData("text differing by case", true)]
    [InlineData("NaN written twice", false)]
    [InlineData("equal vectors", false)]
    [InlineData("vectors differing in one component", true)]
    [InlineData("equal rotations", false)]
    [InlineData("bool flipped", true)]
    public void EqualityFollowsThePayloadType(string scenario, bool expectNotified)
    {
        using var world = new World();
        using var scope = world.Enter();
        // Vectors and type arguments cannot be passed through attribute data, so each row carries
        // a name and the switch picks the typed call. A row with an unknown name throws instead of
        // passing unnoticed.
        var notified = scenario switch
        {
            "equal text in another string" => SecondWriteNotifies<StringData, string>("cut", new string(['c', 'u', 't'])),
            "text differing by case" => SecondWriteNotifies<StringData, string>("cut", "Cut"),
            "NaN written twice" => SecondWriteNotifies<FloatData, float>(float.NaN, float.NaN),
            "equal vectors" => SecondWriteNotifies<Vector3Data, Vector3>(new(1, 2, 3), new(1, 2, 3)),
            "vectors differing in one component" => SecondWriteNotifies<Vector2Data, Vector2>(new(1, 2), new(1, 2.0001f)),
            "equal rotations" => SecondWriteNotifies<QuaternionData, Quaternion>(new(0, 0.6f, 0, 0.8f), new(0, 0.6f, 0, 0.8f)),
            "bool flipped" => SecondWriteNotifies<BoolData, bool>(true, false),
            _ => throw new ArgumentOutOfRangeException(nameof(scenario)),
        };
        Assert.Equal(expectNotified, notified);
    }

    /// <summary>
    /// The listener is added only after the first value is in place, so the flag can be raised by
    /// the second write alone. The caller must have entered a world.
    /// </summary>
    private static bool SecondWriteNotifies<D, T>(T first, T second) where D : DataBankTyped<T>, new()
    {
        var asset = Enabled<D, T>("Shared", first);
        var notified = false;
        asset.OnValueChange += _ => notified = true;
        asset.Value = second;
        return notified;
    }

    /// <summary>
    /// GetValue throws for an unset key, and its message must carry the quoted key and the runtime
    /// type name (Int32, not int). TryGetValue reports the same state as false and turns true once
    /// a value is set.
    /// </summary>
    [Fact]
    public void ReadingAValueNeverSetNamesTheKey()
    {
        using var world = new World();
        using var scope = world.Enter();
        var error = Assert.Throws<KeyNotFoundException>(() => DataProvider<int>.GetValue("Money"));
        Assert.Contains("'Money'", error.Message);
        Assert.Contains("Int32", error.Message);

        Assert.False(DataProvider<int>.TryGetValue("Money", out _));
        DataProvider<int>.SetValue("Money", 12);
        Assert.True(DataProvider<int>.TryGetValue("Money", out var money));
        Assert.Equal(12, money);
    }

    /// <summary>
    /// The authored value is 5 and the current one 7, so enabling again writes 5 back. That is a
    /// real change, which is why the listener hears exactly one 5.
    /// </summary>
    [Fact]
    public void EnablingAgainRestoresTheAuthoredValueAndTellsListeners()
    {
        using var world = new World();
        using var scope = world.Enter();
        var lives = Enabled<IntData, int>("Lives", 5);
        lives.Value = 7;
        var heard = new List<int>();
        lives.OnValueChange += heard.Add;

        lives.Enable();

        Assert.Equal(5, lives.Value);
        Assert.Equal([5], heard);
    }

    /// <summary>
    /// The payload type and the name together pick the value. The two IntData assets are separate
    /// objects, yet one write of 42 is read and heard through both, while the FloatData of the same
    /// name keeps its 0.5.
    /// </summary>
    [Fact]
    public void AssetsOfOneTypeAndNameShareOneValue_OtherTypesDoNot()
    {
        using var world = new World();
        using var scope = world.Enter();
        var first = DataAsset.Create<IntData>("Score");
        var second = DataAsset.Create<IntData>("Score");
        var asFloat = Enabled<FloatData, float>("Score", 0.5f);
        var heardFirst = new List<int>();
        var heardSecond = new List<int>();
        first.OnValueChange += heardFirst.Add;
        second.OnValueChange += heardSecond.Add;

        first.Value = 42;

        Assert.Equal(42, second.Value);
        Assert.Equal([42], heardFirst);
        Assert.Equal([42], heardSecond);
        Assert.Equal(0.5f, asFloat.Value);
    }

    /// <summary>
    /// GetEventFromDataName gives the name under which changes of that value are raised, so an
    /// event asset with that name joins the same listener list. Writing 2 therefore reaches both
    /// lists, and so does invoking 9, but invoking stores nothing and the value stays 2.
    /// </summary>
    [Fact]
    public void AnEventNamedAfterAValueChangeSharesItsListeners()
    {
        using var world = new World();
        using var scope = world.Enter();
        var speed = DataAsset.Create<FloatData>("Speed");
        var changed = DataAsset.Create<FloatEvent>(DataProvider<float>.GetEventFromDataName("Speed"));
        var heardByEvent = new List<float>();
        var heardByValue = new List<float>();
        changed.OnInvoked += heardByEvent.Add;
        speed.OnValueChange += heardByValue.Add;

        speed.Value = 2f;
        changed.Invoke(9f);

        Assert.Equal([2f, 9f], heardByEvent);
        Assert.Equal([2f, 9f], heardByValue);
        Assert.Equal(2f, speed.Value);
    }

    /// <summary>
    /// The value is stored before listeners run, so the listener reads 10 already. Since 10 exceeds
    /// the 0 in Best, it writes Best, and that write notifies its own listener to the end before
    /// the outer listener goes on to its last journal line.
    /// </summary>
    [Fact]
    public void ListenersSeeTheNewValueAndMayStartANestedWrite()
    {
        using var world = new World();
        using var scope = world.Enter();
        var score = DataAsset.Create<IntData>("Score");
        var best = DataAsset.Create<IntData>("Best");
        var journal = new List<string>();
        score.OnValueChange += v =>
        {
            journal.Add($"score {v}, reads {score.Value}");
            if (v > best.Value)
                best.Value = v;
            journal.Add("score listener done");
        };
        best.OnValueChange += v => journal.Add($"best {v}");

        score.Value = 10;

        Assert.Equal(["score 10, reads 10", "best 10", "score listener done"], journal);
    }

    /// <summary>
    /// Listeners run in the order they were added and an exception reaches the writer, so the one
    /// behind Fail is not called for 3. The value was stored first and is kept.
    /// </summary>
    [Fact]
    public void AFailingListenerStopsTheNotificationButTheValueIsStored()
    {
        using var world = new World();
        using var scope = world.Enter();
        var score = DataAsset.Create<IntData>("Score");
        var laterCalls = 0;
        score.OnValueChange += Fail;
        score.OnValueChange += _ => laterCalls++;

        Assert.Throws<InvalidOperationException>(() => score.Value = 3);
        Assert.Equal(3, score.Value);
        Assert.Equal(0, laterCalls);

        // Fail is a named function, so the delegate made here equals the one added above and is
        // really removed. A second lambda with the same body would not be.
        score.OnValueChange -= Fail;
        score.Value = 4;
        Assert.Equal(1, laterCalls);

        static void Fail(int value) => throw new InvalidOperationException("listener failed");
    }

    [Fact]
    public void EachWorldKeepsItsOwnValues()
    {
        using var first = new World();
        using var second = new World();
        using var scope = first.Enter();
        DataAsset.Create<IntData>("Money").Value = 30;

        // Entering the second world inside the first makes it current only for this block. When
        // the block ends the first world is current again, and its 30 is still there.
        using (second.Enter())
            Assert.False(DataProvider<int>.TryGetValue("Money", out _));

        Assert.Equal(30, DataProvider<int>.GetValue("Money"));
    }

    [Fact]
    public void TextFormsAreCultureIndependentAndNeverThrow()
    {
        using var world = new World();
        using var scope = world.Enter();
        var label = DataAsset.Create<StringData>("Label");
        Assert.Equal("", label.Value);

        // FromObject accepts a value of another type and stores its text. The expected decimal
        // point would become a comma under some cultures if the current culture were used. A null
        // is accepted as well, without throwing.
        label.FromObject(1.5f);
        Assert.Equal("1.5", label.Value);
        label.FromObject(null);
        Assert.Equal("", label.Value);

        var ratio = Enabled<FloatData, float>("Ratio", 0.25f);
        Assert.Equal("0.25", ratio.ToString());
        // Never enabled: no value yet, and ToString must not be the thing that fails.
        Assert.Equal("", new FloatData { Name = "Unset" }.ToString());
    }
}
