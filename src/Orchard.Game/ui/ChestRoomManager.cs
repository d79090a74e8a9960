using System.Globalization;
using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>
/// The bonus room: nine chests hide nine coin values dealt anew on every visit, and three keys open three of
/// them. The top prize is the chest with the highest value. Opened values are shown and logged, not paid out.
/// </summary>
public sealed class ChestRoomManager : Component
{
    public Entity panel = null!;
    public ImageView[] keys = [];
    public Picture grayKey = null!;
    public Picture yellowKey = null!;
    public Picture coin = null!;
    public Entity SelectKey = null!;
    public Entity RewardedThanks = null!;
    public ImageView topPrize = null!;
    public Entity topPrizeDone = null!;
    public Entity topPrizeNotDone = null!;
    public Chest[] chests = [];

    private const int KeysPerVisit = 3;

    private readonly int[] coinValues = [5, 10, 25, 50, 75, 100, 150, 200, 500];
    private readonly List<int> pool = [];
    private int keyLeft = KeysPerVisit;
    private int totalOpenedChest;

    /// <summary>One chest of the room, as the scene wires it.</summary>
    public sealed class Chest
    {
        public int index;
        public Button chestButton = null!;
        public ImageView rewardImage = null!;
        public TextLabel rewardText = null!;
        public int rewardCoin;
        public bool isTopPrize;
    }

    /// <summary>Starts a visit: deals the prizes, resets keys and markers, and shows the room.</summary>
    public void OpenPanel()
    {
        // Each value belongs to exactly one chest: any other count would leave chests without a prize or prizes without a chest.
        if (chests.Length != coinValues.Length)
        {
            World.Log.Error($"The chest room needs {coinValues.Length} chests but has {chests.Length}");
            return;
        }

        setRandomRewards();
        keyLeft = KeysPerVisit;
        totalOpenedChest = 0;
        Show(opened: default);
    }

    /// <summary>Keys left in this visit.</summary>
    public int KeysLeft => keyLeft;

    /// <summary>Chests opened in this visit.</summary>
    public int OpenedCount => totalOpenedChest;

    /// <summary>
    /// Shows a visit again as it was left: <paramref name="values"/> dealt in chest order, the chests of
    /// <paramref name="opened"/> open, <paramref name="keys"/> keys left. False, showing nothing, unless the values are
    /// the room's prizes once each, one flag stands for each chest and the keys are 0 to 3.
    /// </summary>
    public bool ResumeVisit(ReadOnlySpan<int> values, ReadOnlySpan<bool> opened, int keys)
    {
        if (values.Length != chests.Length || opened.Length != chests.Length || keys is < 0 or > KeysPerVisit || !IsDeal(values))
        {
            return false;
        }

        for (var i = 0; i < chests.Length; i++)
        {
            chests[i].rewardCoin = values[i];
        }

        MarkTopPrize();
        keyLeft = keys;
        totalOpenedChest = opened.Count(true);
        Show(opened);
        return true;
    }

    public void closePanel() => panel.SetActive(false);

    /// <summary>A click on chest number <paramref name="index"/>, counted from 1.</summary>
    public void ChestOnClick(int index)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(index, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, chests.Length);
        var chest = chests[index - 1];
        var opened = false;
        if (keyLeft >= 1)
        {
            chest.chestButton.Entity.SetActive(false);
            World.Log.Info(chest.rewardCoin.ToString(CultureInfo.InvariantCulture));
            keyLeft--;
            totalOpenedChest++;
            opened = true;
        }

        if (keyLeft == 0 && totalOpenedChest != chests.Length)
        {
            SelectKey.SetActive(false);
            RewardedThanks.SetActive(true);
        }

        // The top prize counts as found only when its chest is really opened, not when it is clicked without a key.
        if (opened && chest.isTopPrize)
        {
            topPrizeNotDone.SetActive(false);
            topPrizeDone.SetActive(true);
        }

        setKeyImages();
    }

    /// <summary>Accepts the offer of more keys: back to three, chests and markers unchanged.</summary>
    public void rewardedOnClick()
    {
        keyLeft = KeysPerVisit;
        SelectKey.SetActive(true);
        RewardedThanks.SetActive(false);
        setKeyImages();
    }

    // The room as the visit stands: the values on the chests, the opened ones open (none when empty), the prompt or
    // the offer, the top prize's marker and the keys.
    private void Show(ReadOnlySpan<bool> opened)
    {
        var outOfKeys = keyLeft == 0 && totalOpenedChest != chests.Length;
        SelectKey.SetActive(!outOfKeys);
        RewardedThanks.SetActive(outOfKeys);
        var topFound = false;
        for (var i = 0; i < chests.Length; i++)
        {
            var chest = chests[i];
            var isOpen = !opened.IsEmpty && opened[i];
            chest.rewardText.Text = chest.rewardCoin.ToString(CultureInfo.InvariantCulture);
            chest.chestButton.Entity.SetActive(!isOpen);
            chest.rewardImage.Picture = coin;
            topFound |= isOpen && chest.isTopPrize;
        }

        topPrizeNotDone.SetActive(!topFound);
        topPrizeDone.SetActive(topFound);
        topPrize.Picture = coin;
        panel.SetActive(true);
        setKeyImages();
    }

    private bool IsDeal(ReadOnlySpan<int> values)
    {
        Span<bool> used = stackalloc bool[coinValues.Length];
        foreach (var value in values)
        {
            var at = Array.IndexOf(coinValues, value);
            if (at < 0 || used[at])
            {
                return false;
            }

            used[at] = true;
        }

        return true;
    }

    private void setKeyImages()
    {
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i].Picture = i < keyLeft ? yellowKey : grayKey;
        }
    }

    private void setRandomRewards()
    {
        pool.Clear();
        pool.AddRange(coinValues);
        for (var i = 0; i < chests.Length; i++)
        {
            var drawn = World.Random.Range(0, pool.Count);
            chests[i].rewardCoin = pool[drawn];
            pool.RemoveAt(drawn);
        }

        MarkTopPrize();
    }

    // The chest with the highest value holds the top prize; on a tie the earlier chest.
    private void MarkTopPrize()
    {
        var best = 0;
        var top = 0;
        for (var i = 0; i < chests.Length; i++)
        {
            if (chests[i].rewardCoin > best)
            {
                best = chests[i].rewardCoin;
                top = i;
            }
        }

        for (var i = 0; i < chests.Length; i++)
        {
            chests[i].isTopPrize = i == top;
        }
    }
}
