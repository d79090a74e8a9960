using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// Keeps each sector's label over its sector while the wheel's disc turns: layout ignores turns, so the labels
/// are moved round the disc's centre (and stay upright, easy to read).
/// </summary>
public sealed class WheelLabels : Component
{
    public ImageView disc = null!;

    /// <summary>One label per sector, in sector order; each a child of the disc.</summary>
    public TextLabel[] labels = [];

    /// <summary>Distance of the labels from the disc's centre, as a fraction of its radius.</summary>
    public float radius = 0.64f;

    private float placedAt = float.NaN;

    protected override void OnFrame()
    {
        var turn = disc.RotationDegrees;
        if (turn == placedAt)
        {
            return;
        }

        placedAt = turn;
        var width = 360f / labels.Length;
        var distance = radius * disc.Size.X * 0.5f;
        for (var k = 0; k < labels.Length; k++)
        {
            var angle = (turn + (width * (k + 0.5f))) * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(angle);
            labels[k].Offset = new(-s * distance, c * distance);
        }
    }
}
