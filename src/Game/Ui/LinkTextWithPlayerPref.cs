using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Ui;

/// <summary>
/// Shows a stored preference on the label of its object, between <see cref="before"/> and <see cref="after"/>:
/// read when enabled and, with <see cref="updateInUpdate"/>, every frame.
/// </summary>
public sealed class LinkTextWithPlayerPref : Behaviour
{
    /// <summary>How the stored value is read (a different order from the data-bank binding's).</summary>
    public enum Type
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    public Type type;
    public string before = "";
    public string playerPrefName = "";
    public string after = "";
    public bool updateInUpdate;
    public Text? _gui;

    protected override void Awake() => _gui = GetComponent<Text>();

    protected override void OnEnable() => UpdateText();

    protected override void Update()
    {
        if (updateInUpdate)
            UpdateText();
    }

    public void UpdateText()
    {
        var prefs = World.Preferences;
        switch (type)
        {
            case Type.Int:
                LabelText.Set(_gui, before, prefs.GetInt(playerPrefName), after);
                break;
            case Type.Float:
                LabelText.Set(_gui, before, prefs.GetFloat(playerPrefName), after);
                break;
            case Type.String:
                LabelText.Set(_gui, before, prefs.GetString(playerPrefName).AsSpan(), after);
                break;
        }
    }
}
