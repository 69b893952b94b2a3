using System.Globalization;
using SnipRun.Engine.Inputs;
using SnipRun.Game.Levels;

namespace SnipRun.Game.Debug;

public sealed partial class DebugConsole
{
    /// <summary>Digits the level field takes: enough for any id a bank can hold, never past an int.</summary>
    public const int MaxDigits = 9;

    private int typed;
    private int digits;

    // A value the console filled in (the current level, a +/− step) is replaced by the first digit typed.
    private bool prefilled;

    /// <summary>The id in the level field, or null when it is empty.</summary>
    public int? TypedLevel => digits > 0 ? typed : null;

    /// <summary>One level id up in the field, kept inside the bank's ids.</summary>
    public void LevelUp() => StepField(1);

    /// <summary>One level id down in the field, not below 0.</summary>
    public void LevelDown() => StepField(-1);

    /// <summary>Raises the load hook with the typed id when the bank has that level; otherwise says why not.</summary>
    public void LoadTypedLevel()
    {
        if (TypedLevel is not { } id)
        {
            Say("Type a level id first.");
            return;
        }
        if (LastLevelID() is not { } last)
        {
            Say("No level bank here: there is no level to load.");
            return;
        }
        if (id > last)
        {
            Say(string.Create(CultureInfo.InvariantCulture, $"No level {id}: the ids go from 0 to {last}."));
            return;
        }
        Options.LoadLevel(id);
        ResetField();
        Say(string.Create(CultureInfo.InvariantCulture, $"Loaded level {id}."));
    }

    /// <summary>
    /// The highest id the bank tells apart: the first pass, then one round of the looped levels (ids past it
    /// only repeat that round). Null without a bank or with an empty one.
    /// </summary>
    public int? LastLevelID()
    {
        if (Bank() is not { } bank)
            return null;
        var firstPass = bank.GetTotalLevelsCountNoLooped();
        if (firstPass <= 0)
            return null;
        return (int)Math.Min((long)firstPass + bank.GetTotalLevelsCountLooped() - 1, int.MaxValue);
    }

    private LevelsBank? Bank() =>
        levelsBank ?? World.FindFirstActive<LevelLoader>()?.levelsBank;

    /// <summary>The field shows the bank's current level, ready to be stepped or typed over.</summary>
    private void ResetField()
    {
        if (Bank() is not null)
            SetField(Math.Max(LevelsBank.ReadStoredLevelID(), 0), prefill: true);
        else
            ClearField();
    }

    private void StepField(int by)
    {
        var from = TypedLevel ?? Math.Max(LevelsBank.ReadStoredLevelID(), 0);
        var to = Math.Clamp((long)from + by, 0, LastLevelID() ?? int.MaxValue);
        SetField((int)to, prefill: true);
    }

    private void TypeDigits(InputState input)
    {
        for (var d = 0; d <= 9; d++)
        {
            if (input.GetKeyDown(Key.Digit0 + d))
                TypeDigit(d);
        }
        if (input.GetKeyDown(Key.Backspace))
            EraseDigit();
    }

    private void TypeDigit(int d)
    {
        if (prefilled)
            ClearField();
        if (digits >= MaxDigits)
            return;
        // A leading zero is replaced rather than kept: "0", then "7", reads 7.
        if (digits == 0 || typed == 0)
        {
            typed = d;
            digits = 1;
        }
        else
        {
            typed = typed * 10 + d;
            digits++;
        }
        ShowField();
    }

    private void EraseDigit()
    {
        if (prefilled)
        {
            ClearField();
        }
        else if (digits > 0)
        {
            typed /= 10;
            digits--;
        }
        ShowField();
    }

    private void SetField(int value, bool prefill)
    {
        typed = value;
        digits = CountDigits(value);
        prefilled = prefill;
        ShowField();
    }

    private void ClearField()
    {
        typed = 0;
        digits = 0;
        prefilled = false;
        ShowField();
    }

    private void ShowField()
    {
        if (levelField is null)
            return;
        if (digits > 0)
            levelField.SetText(typed);
        else
            levelField.Value = "_";
    }

    private static int CountDigits(int value)
    {
        var count = 1;
        for (var v = value; v >= 10; v /= 10)
            count++;
        return count;
    }
}
