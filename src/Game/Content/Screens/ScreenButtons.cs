using System.Numerics;
using SnipRun.Engine.Core;
using SnipRun.Engine.Ui;
using SnipRun.Game.Ui;

namespace SnipRun.Game.Content.Screens;

/// <summary>
/// Finds a button as a player sees it: by its label, on screen, able to take a press, and the topmost thing
/// under its own centre. What an autopilot or a test presses, with the pointer, like anyone else.
/// </summary>
public static class ScreenButtons
{
    /// <summary>The kit names a button's object after its label.</summary>
    public static string ObjectName(string label) => label + " Button";

    /// <summary>
    /// The button labelled <paramref name="label"/> that a press at its centre would reach now, or null: active,
    /// on an enabled canvas, in no group that refuses input, and not covered there by anything else.
    /// </summary>
    public static ButtonHolding? Find(World world, string label, List<ButtonHolding> scratch)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(scratch);
        world.FindAllActive(scratch);
        ButtonHolding? found = null;
        for (var i = 0; i < scratch.Count && found is null; i++)
        {
            var button = scratch[i];
            if (!button.IsActiveAndEnabled || !string.Equals(button.Name, ObjectName(label), StringComparison.Ordinal))
                continue;
            if (TakesInput(button) && world.Ui.Raycast(Centre(button)) is { } hit && IsUnder(hit, button.SceneObject))
                found = button;
        }
        scratch.Clear();
        return found;
    }

    /// <summary>The button's centre on screen, in pixels, as last laid out.</summary>
    public static Vector2 Centre(ButtonHolding button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect.Center : Vector2.Zero;
    }

    /// <summary>No group above refuses input and the root canvas is on.</summary>
    private static bool TakesInput(ButtonHolding button)
    {
        var groupsApply = true;
        Canvas? root = null;
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case UiGroup group when groupsApply && group.IsActiveAndEnabled:
                        if (!group.Interactable || !group.BlocksRaycasts)
                            return false;
                        groupsApply = !group.IgnoreParentGroups;
                        break;
                    case Canvas canvas:
                        root = canvas;
                        break;
                }
            }
        }
        return root is { IsActiveAndEnabled: true };
    }

    private static bool IsUnder(SceneObject hit, SceneObject button)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, button))
                return true;
        }
        return false;
    }
}
