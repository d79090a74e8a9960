using System.Text;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The pause panel's list of controls: one line for each thing a player can do and the keys and gamepad buttons
/// that do it, as the bindings in force say (the player's own from the preferences, else the defaults). A touch
/// screen has no keys, so there the list hides.
/// </summary>
public sealed class ControlsList : Component
{
    public TextLabel actions = null!;
    public TextLabel keys = null!;

    /// <summary>The list's lines: what is done, and with what.</summary>
    public static IReadOnlyList<(string Action, string Keys)> Lines(ControlBindings bindings, bool withStick) =>
    [
        ("Move, choose", Directions(bindings) + (withStick ? ", left stick" : "")),
        ("Press", bindings.Describe(PlayerAction.Press)),
        ("Back", bindings.Describe(PlayerAction.Back)),
        ("Pause", bindings.Describe(PlayerAction.Pause)),
        ("Next", bindings.Describe(PlayerAction.NextControl)),
        ("Previous", bindings.Describe(PlayerAction.PreviousControl)),
        ("Fullscreen", bindings.Describe(PlayerAction.Fullscreen)),
        ("Screenshot", bindings.Describe(PlayerAction.Screenshot)),
    ];

    protected override void OnCreate()
    {
        if (World.Input.TouchScreen)
        {
            Entity.SetActive(false);
            return;
        }

        var lines = Lines(World.Input.Bindings, withStick: true);
        actions.Text = string.Join('\n', lines.Select(line => line.Action));
        keys.Text = string.Join('\n', lines.Select(line => line.Keys));
    }

    // In the order the keys sit under the fingers: W A S D.
    private static readonly PlayerAction[] FourDirections = [PlayerAction.Up, PlayerAction.Left, PlayerAction.Down, PlayerAction.Right];

    /// <summary>
    /// The four directions side by side, binding by binding ("arrow keys, W A S D, pad D-pad"), or one after another
    /// when the player bound them unevenly.
    /// </summary>
    private static string Directions(ControlBindings bindings)
    {
        var count = bindings.For(PlayerAction.Up).Length;
        foreach (var action in FourDirections)
        {
            if (bindings.For(action).Length != count)
            {
                return string.Join(", ", FourDirections.Select(bindings.Describe));
            }
        }

        var text = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            text.Append(i > 0 ? ", " : "");
            if (AreAll(bindings, i, ControlBinding.Of(Key.Up), ControlBinding.Of(Key.Left), ControlBinding.Of(Key.Down), ControlBinding.Of(Key.Right)))
            {
                text.Append("arrow keys");
                continue;
            }

            if (AreAll(bindings, i, ControlBinding.Of(PadButton.DPadUp), ControlBinding.Of(PadButton.DPadLeft), ControlBinding.Of(PadButton.DPadDown), ControlBinding.Of(PadButton.DPadRight)))
            {
                text.Append("pad D-pad");
                continue;
            }

            for (var k = 0; k < FourDirections.Length; k++)
            {
                text.Append(k > 0 ? " " : "").Append(bindings.For(FourDirections[k])[i].Label);
            }
        }

        return text.ToString();
    }

    private static bool AreAll(ControlBindings bindings, int i, ControlBinding up, ControlBinding left, ControlBinding down, ControlBinding right) =>
        bindings.For(FourDirections[0])[i] == up && bindings.For(FourDirections[1])[i] == left && bindings.For(FourDirections[2])[i] == down && bindings.For(FourDirections[3])[i] == right;
}
