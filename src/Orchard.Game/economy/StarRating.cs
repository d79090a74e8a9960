namespace Orchard.Game;

/// <summary>
/// The stars a win earns, by the share of the countdown still left when the last fruit goes in: a good run, one
/// that walks straight to each fruit with a moment's search, keeps more than half and earns three; a run with a
/// few wrong turns or wrong fruit earns two; any win earns one.
/// </summary>
public static class StarRating
{
    public const int MaxStars = 3;

    /// <summary>Share of the level's time left that earns three stars.</summary>
    public const float ThreeStarsShare = 0.5f;

    /// <summary>Share of the level's time left that earns two stars.</summary>
    public const float TwoStarsShare = 0.25f;

    /// <summary>The stars of a win with <paramref name="secondsLeft"/> of <paramref name="levelSeconds"/> left.</summary>
    public static int For(float secondsLeft, float levelSeconds)
    {
        if (!(levelSeconds > 0f) || !float.IsFinite(secondsLeft))
        {
            return 1;
        }

        var share = secondsLeft / levelSeconds;
        return share >= ThreeStarsShare ? 3 : share >= TwoStarsShare ? 2 : 1;
    }
}
