using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;

namespace SnipRun.Game.Feedback;

/// <summary>
/// A pool of pop-ups made from a template on creation and shown in rotation: each show takes the next one,
/// so a pop-up still animating restarts when its turn comes back.
/// </summary>
public sealed class DiegeticFeedbackSystem : Behaviour
{
    public enum FeedbackSpace
    {
        Local = 0,
        World = 1,
    }

    public DiegeticFeedbackBase? feedbackTemplate;
    public int poolCount = 3;
    public FeedbackSpace space = FeedbackSpace.World;
    /// <summary>Parent of the copies in <see cref="FeedbackSpace.Local"/> space.</summary>
    public Transform? feedbacksHolder;
    public DiegeticFeedbackBase?[] feedbacks = [];
    /// <summary>The pool entry the next show uses.</summary>
    public int currentID;

    protected override void Awake()
    {
        feedbacks = new DiegeticFeedbackBase?[Math.Max(0, poolCount)];
        if (feedbackTemplate is null)
            return;
        for (var i = 0; i < feedbacks.Length; i++)
        {
            feedbacks[i] = space switch
            {
                FeedbackSpace.Local => SceneObject.Instantiate(feedbackTemplate, feedbacksHolder),
                FeedbackSpace.World => SceneObject.Instantiate(feedbackTemplate),
                _ => null,
            };
        }
    }

    public void ShowFeedback() => ShowFeedback(Vector3.Zero);

    public void ShowFeedback(Vector3 pos) => ShowFeedback(pos, "");

    /// <summary>
    /// Shows the next pop-up at <paramref name="pos"/>: local to the holder in local space, a world position
    /// otherwise. A pop-up laid out as UI takes the position's x and y as its anchored position.
    /// </summary>
    public void ShowFeedback(Vector3 pos, string optionalText)
    {
        if (feedbacks.Length == 0)
            return;
        if (feedbacks[currentID] is { } entry)
        {
            entry.Transform.LocalPosition = pos;
            if (entry.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(pos.X, pos.Y);
            entry.optionalText = optionalText;
            entry.Show();
        }
        currentID = currentID == feedbacks.Length - 1 ? 0 : currentID + 1;
    }
}
