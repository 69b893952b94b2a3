using SnipRun.Engine.Animation;
using SnipRun.Engine.Core;

namespace SnipRun.Game.Ui;

/// <summary>The overlay of a transition: its clip player plays the clip that covers the view and the one that uncovers it.</summary>
public sealed class TransitionScreen : Behaviour
{
    public string inAnimClip = "";
    public string outAnimClip = "";
    public ClipPlayer? anim;

    /// <summary>Finds the clip player and hides the overlay until a transition shows it.</summary>
    public void Init()
    {
        anim = GetComponent<ClipPlayer>();
        SceneObject.SetActive(false);
    }

    /// <summary>Plays the covering clip; its length in seconds.</summary>
    public float StartIn() => PlayClip(inAnimClip);

    /// <summary>Plays the uncovering clip; its length in seconds.</summary>
    public float StartOut() => PlayClip(outAnimClip);

    /// <summary>Whether the clips run in real time; a transition's waits follow the same clock.</summary>
    public bool UsesUnscaledTime => anim is { UseUnscaledTime: true };

    private float PlayClip(string name)
    {
        if (anim is null)
            return 0f;
        anim.Play(name);
        return anim.GetClipLength(name);
    }
}
