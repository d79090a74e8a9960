using System.Globalization;
using System.Numerics;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The bonus wheel: a spin turns the disc five full turns plus a random angle over four seconds of game time,
/// easing in and out, and then names the 45-degree sector it rests on.
/// </summary>
public sealed class FortuneWheelManager : Component
{
    public Button TurnButton = null!;
    public Entity Circle = null!;

    private const float SpinSeconds = 4f;
    private const float ExtraTurns = 1800f;
    private const float SectorWidth = 45f;

    private static readonly string[] SectorLabels =
        ["0-45", "45-90", "90-135", "135-180", "180-225", "225-270", "270-315", "315-360"];

    private bool _isStarted;
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;

    /// <summary>Raised after the award is named, with the sector's position (0 for "0-45" up to 7 for "315-360").</summary>
    internal event Action<int>? SectorAwarded;

    /// <summary>Starts a spin from where the wheel rests, always towards negative angles (clockwise on screen).</summary>
    public void TurnWheel()
    {
        _currentLerpRotationTime = 0f;
        var a = World.Random.Range(0, 360);
        _isStarted = true;
        _finalAngle = -(a + ExtraTurns);
    }

    protected override void OnFrame()
    {
        TurnButton.Interactable = !_isStarted;

        // Red, green and blue at 255 on the 0-to-1 scale: full white once clamped.
        var image = TurnButton.TargetGraphic ?? TurnButton.Entity.Get<ImageView>();
        if (image is not null)
        {
            image.Color = new Rgba(255f, 255f, 255f, _isStarted ? 0.5f : 1f);
        }

        if (!_isStarted)
        {
            return;
        }

        _currentLerpRotationTime += World.Clock.Delta;
        if (_currentLerpRotationTime > SpinSeconds)
        {
            _currentLerpRotationTime = SpinSeconds;
            _isStarted = false;

            // Adding zero turns the -0 of a whole-turn remainder into 0.
            _startAngle = (_finalAngle % 360f) + 0f;
            GiveAwardByAngle();
        }

        var p = _currentLerpRotationTime / SpinSeconds;
        var s = Math.Clamp(p * p * p * ((p * ((6f * p) - 15f)) + 10f), 0f, 1f);
        var r = _startAngle + ((_finalAngle - _startAngle) * s);
        Circle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r * (MathF.PI / 180f));
    }

    private void GiveAwardByAngle()
    {
        World.Log.Info("angel: " + _startAngle.ToString(CultureInfo.InvariantCulture));
        var sector = SectorOf(_startAngle);
        World.Log.Info(SectorLabels[sector]);
        SectorAwarded?.Invoke(sector);
    }

    /// <summary>-45..0 is the first sector; below that each sector holds its lower bound and not its upper one.</summary>
    internal static int SectorOf(float restAngle)
    {
        var turned = -restAngle;
        return turned <= SectorWidth ? 0 : Math.Min((int)MathF.Ceiling(turned / SectorWidth) - 1, SectorLabels.Length - 1);
    }
}
