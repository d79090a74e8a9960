namespace Orchard.Game;

/// <summary>Where coins come from or go to; each is reported under its own name.</summary>
public enum CoinSource
{
    Delivery,
    TimeBonus,
    Chest,
    Wheel,
    Shop,
    Keys,
    Album,
    DailyGift,
    SeasonChest,
}
