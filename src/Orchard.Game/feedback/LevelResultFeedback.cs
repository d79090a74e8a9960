using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Celebrates when the win panel opens (a burst of colour, the winning tune and a long shake of the gamepad) and commiserates when the fail
/// panel opens. Listens to the long-lived panels only while this scene's copy is active.
/// </summary>
public sealed class LevelResultFeedback : Component
{
    public const float WinStrength = 0.9f;
    public const float WinSeconds = 0.6f;

    private readonly Action onWin;
    private readonly Action onFail;
    private UIManager? listeningTo;

    public LevelResultFeedback()
    {
        onWin = () =>
        {
            Feedback.Play(World, EffectTrigger.LevelWon, SoundTrigger.LevelWon);
            Feedback.Rumble(World, WinStrength, WinSeconds);
        };
        onFail = () => Feedback.Play(World, EffectTrigger.LevelLost, SoundTrigger.LevelFailed);
    }

    protected override void OnActivated()
    {
        if (UIManager.Instance is not { } ui)
        {
            return;
        }

        listeningTo = ui;
        ui.UIPanelsDictionary[PanelNames.WinPanel].UIPanelSetup?.AddListener(onWin);
        ui.UIPanelsDictionary[PanelNames.FailPanel].UIPanelSetup?.AddListener(onFail);
    }

    protected override void OnDeactivated()
    {
        if (listeningTo is not { } ui)
        {
            return;
        }

        ui.UIPanelsDictionary[PanelNames.WinPanel].UIPanelSetup?.RemoveListener(onWin);
        ui.UIPanelsDictionary[PanelNames.FailPanel].UIPanelSetup?.RemoveListener(onFail);
        listeningTo = null;
    }
}
