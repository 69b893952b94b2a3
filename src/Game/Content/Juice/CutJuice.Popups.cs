using System.Globalization;
using System.Numerics;
using SnipRun.Engine.Mathematics;
using SnipRun.Engine.Ui;
using SnipRun.Game.Feedback;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Juice;

// Score pop-ups over the cut: a word that climbs with the combo and the points the cut made, rising as they
// fade. They are shown late in the frame, once the score has taken the cut in, and pinned to where the cut was
// on screen at that moment.
public sealed partial class CutJuice
{
    /// <summary>Words for a snip at combo steps x1 to x5.</summary>
    public static readonly string[] SnipWords = ["Nice!", "Great!", "Super!", "Awesome!", "Perfect!"];

    public const string BreakWord = "Crunch!";

    /// <summary>Canvas units a pop-up rises over its life.</summary>
    public const float RiseUnits = 150f;

    /// <summary>Seconds a pop-up lives: its grow, then its fade.</summary>
    public const float PopupSeconds = DiegeticFeedback_Text.FadeDelay + DiegeticFeedback_Text.FadeSeconds;

    /// <summary>Canvas units kept between two pop-ups up at once.</summary>
    public const float StackGap = 110f;

    /// <summary>Canvas units a pop-up sits above the cut.</summary>
    private const float AboveCut = 140f;

    private const int MaxPending = 4;

    private enum PopupKind
    {
        Snip,
        Break,
    }

    private readonly (Vector3 At, PopupKind Kind)[] pending = new (Vector3, PopupKind)[MaxPending];
    private readonly Dictionary<long, string> texts = [];
    private int pendingCount;
    private float scoreSeen;
    private float[] popupAge = [];
    private Vector2[] popupBase = [];
    private bool[] placed = [];

    /// <summary>The text of the last pop-up shown.</summary>
    public string LastPopup { get; private set; } = "";

    private void QueuePopup(Vector3 at, PopupKind kind)
    {
        if (pendingCount < MaxPending)
            pending[pendingCount++] = (at, kind);
    }

    private void ResetPopups()
    {
        pendingCount = 0;
        scoreSeen = combo?.playerCurrentScore ?? 0f;
    }

    private void LatePopups(float dt)
    {
        var score = combo?.playerCurrentScore ?? 0f;
        // A fresh attempt starts the score again; what it lost is nobody's gain.
        var gained = MathF.Max(0f, score - scoreSeen);
        scoreSeen = score;
        var system = popups;
        if (system is null)
        {
            pendingCount = 0;
            return;
        }
        if (popupAge.Length != system.feedbacks.Length)
        {
            popupAge = new float[system.feedbacks.Length];
            Array.Fill(popupAge, float.PositiveInfinity);
            popupBase = new Vector2[system.feedbacks.Length];
            placed = new bool[system.feedbacks.Length];
        }
        var points = pendingCount > 0 ? (int)MathF.Round(gained / pendingCount) : 0;
        for (var i = 0; i < pendingCount; i++)
            Show(system, pending[i].At, pending[i].Kind, points);
        pendingCount = 0;
        Rise(system, dt);
    }

    private void Show(DiegeticFeedbackSystem system, Vector3 at, PopupKind kind, int points)
    {
        if (system.feedbacks.Length == 0)
            return;
        var index = system.currentID;
        var anchored = ScreenSpot(system, index, at) + new Vector2(0f, AboveCut);
        var text = TextOf(kind, points);
        LastPopup = text;
        system.ShowFeedback(new Vector3(anchored, 0f), text);
        popupAge[index] = 0f;
        popupBase[index] = anchored;
    }

    private void Rise(DiegeticFeedbackSystem system, float dt)
    {
        var calm = PlayerSettings.IsReducedMotion(World);
        for (var i = 0; i < popupAge.Length; i++)
        {
            if (popupAge[i] > PopupSeconds)
                continue;
            popupAge[i] += dt;
            if (system.feedbacks[i]?.GetComponent<RectTransform>() is not { } rect)
                continue;
            var t = calm ? 0f : Easing.Evaluate(Ease.OutCubic, popupAge[i] / PopupSeconds);
            rect.AnchoredPosition = popupBase[i] + new Vector2(0f, RiseUnits * t);
        }
        KeepApart(system);
    }

    /// <summary>
    /// Pop-ups up at once stand in order of age, each older one at least <see cref="StackGap"/> above the one
    /// after it: a young pop-up rising fast pushes the older ones ahead of it, so quick cuts never pile up.
    /// </summary>
    private void KeepApart(DiegeticFeedbackSystem system)
    {
        Array.Fill(placed, false);
        var below = float.NegativeInfinity;
        while (Youngest(system) is { } next)
        {
            placed[next] = true;
            var rect = system.feedbacks[next]!.GetComponent<RectTransform>()!;
            var y = rect.AnchoredPosition.Y;
            if (y < below + StackGap)
            {
                var lift = below + StackGap - y;
                popupBase[next].Y += lift;
                y += lift;
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
            }
            below = y;
        }
    }

    private int? Youngest(DiegeticFeedbackSystem system)
    {
        int? youngest = null;
        for (var i = 0; i < popupAge.Length; i++)
        {
            if (placed[i] || popupAge[i] > PopupSeconds || system.feedbacks[i]?.GetComponent<RectTransform>() is null)
                continue;
            if (youngest is not { } best || popupAge[i] < popupAge[best])
                youngest = i;
        }
        return youngest;
    }

    /// <summary>
    /// Where <paramref name="at"/> shows on screen, as the anchored position of pop-up <paramref name="index"/>,
    /// kept clear of the screen's edges and the HUD; the pool's own spot when nothing can say.
    /// </summary>
    private Vector2 ScreenSpot(DiegeticFeedbackSystem system, int index, Vector3 at)
    {
        if (view is null || system.feedbacks[index]?.GetComponent<RectTransform>() is not { } rect)
            return Vector2.Zero;
        var width = view.PixelWidth;
        var height = view.PixelHeight;
        var screen = view.WorldToScreenPoint(at);
        if (width <= 0 || height <= 0 || screen.Z <= 0f)
            return Vector2.Zero;
        // The camera counts pixels up from the bottom; the UI counts them down from the top.
        var x = Math.Clamp(screen.X, width * 0.25f, width * 0.75f);
        var y = Math.Clamp(height - screen.Y, height * 0.3f, height * 0.8f);
        return rect.AnchoredPositionFor(new Vector2(x, y));
    }

    /// <summary>"Nice! +10": made once for each word and score, then reused.</summary>
    private string TextOf(PopupKind kind, int points)
    {
        var word = kind == PopupKind.Break
            ? SnipWords.Length
            : Math.Clamp((int)(combo?.currentMultiplicator ?? 1f) - 1, 0, SnipWords.Length - 1);
        points = Math.Clamp(points, 0, 999_999);
        var key = word * 1_000_000L + points;
        if (!texts.TryGetValue(key, out var text))
        {
            var said = word < SnipWords.Length ? SnipWords[word] : BreakWord;
            text = points > 0 ? said + " +" + points.ToString(CultureInfo.InvariantCulture) : said;
            texts.Add(key, text);
        }
        return text;
    }
}
