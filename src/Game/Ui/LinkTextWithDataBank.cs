using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;

namespace SnipRun.Game.Ui;

/// <summary>
/// Shows a shared value on the label of its object, between <see cref="before"/> and <see cref="after"/>, and
/// follows its changes. The label keeps its authored text until the value first changes.
/// </summary>
public sealed class LinkTextWithDataBank : Behaviour
{
    public enum Type
    {
        Float = 0,
        Int = 1,
        String = 2,
    }

    public Type type;
    public string before = "";
    public FloatData? floatData;
    public IntData? intData;
    public StringData? stringData;
    public string after = "";
    public Text? textMesh;

    // The asset subscribed to on creation, so destruction unsubscribes from that one even if the fields changed.
    private DataBank.DataBank? subscribed;

    protected override void Awake()
    {
        textMesh = GetComponent<Text>();
        switch (type)
        {
            case Type.Float when floatData is not null:
                floatData.OnValueChange += SetText;
                subscribed = floatData;
                break;
            case Type.Int when intData is not null:
                intData.OnValueChange += SetText;
                subscribed = intData;
                break;
            case Type.String when stringData is not null:
                stringData.OnValueChange += SetText;
                subscribed = stringData;
                break;
        }
    }

    protected override void OnDestroy()
    {
        switch (subscribed)
        {
            case FloatData f:
                f.OnValueChange -= SetText;
                break;
            case IntData i:
                i.OnValueChange -= SetText;
                break;
            case StringData s:
                s.OnValueChange -= SetText;
                break;
        }
        subscribed = null;
    }

    public void SetText(int value) => LabelText.Set(textMesh, before, value, after);

    public void SetText(float value) => LabelText.Set(textMesh, before, value, after);

    public void SetText(string value) => LabelText.Set(textMesh, before, value.AsSpan(), after);
}
