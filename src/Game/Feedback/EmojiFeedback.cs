using System.Numerics;
using SnipRun.Engine.Animation;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Rendering;
using SnipRun.Engine.Ui;
using SnipRun.Game.DataBank;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Feedback;

/// <summary>
/// An emoji with a short remark after a good or a bad cut, then a cooldown: 5 s at an empty gauge down to
/// 2 s at a full one by default. Calls during the cooldown are ignored.
/// </summary>
public sealed class EmojiFeedback : Singleton<EmojiFeedback>
{
    public Image? smileyIMG;
    public Text? textEmoji;
    public Sprite[] goodSmileys = [];
    public Sprite[] badSmileys = [];
    public string[] goodTexts = [];
    public string[] badTexts = [];
    /// <summary>Cooldown in seconds at an empty gauge (x) and at a full one (y).</summary>
    public Vector2 minMaxDelays = new(5f, 2f);
    public ClipPlayer? anim;
    /// <summary>Cooldown left, in seconds; 0 when ready.</summary>
    public float currentTime;

    /// <summary>The gauge whose fill shortens the cooldown; unset, the scene's multiplier gauge.</summary>
    public IGaugeFill? gauge;
    /// <summary>Clip played instead of the default one with reduced motion; none plays the default.</summary>
    public string reducedMotionClip = "";
    /// <summary>Seed of the picture and remark draws.</summary>
    public int seed;

    private Rng? rng;

    private Rng Draws => rng ??= new Rng(seed);

    protected override void Awake()
    {
        anim = GetComponent<ClipPlayer>();
        currentTime = 0f;
    }

    protected override void Update() => currentTime = MathF.Max(currentTime - World.Time.DeltaTime, 0f);

    public void Triggered(bool isBad)
    {
        if (currentTime != 0f)
            return;
        var fill = (gauge ?? Scoring.MultiplicatorSystem.Instance).NormalizedFill;
        currentTime = Mathx.Lerp(minMaxDelays.X, minMaxDelays.Y, fill);

        var pictures = isBad ? badSmileys : goodSmileys;
        var picture = pictures[Draws.Range(0, pictures.Length)];
        if (smileyIMG is not null)
            smileyIMG.Sprite = picture;
        var remarks = isBad ? badTexts : goodTexts;
        var remark = remarks[Draws.Range(0, remarks.Length)];
        if (textEmoji is not null)
            textEmoji.Value = remark;

        if (anim is null)
            return;
        if (reducedMotionClip.Length > 0 && PlayerSettings.IsReducedMotion(World) && anim.Play(reducedMotionClip))
            return;
        anim.Play();
    }
}
