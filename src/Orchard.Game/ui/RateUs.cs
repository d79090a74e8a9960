using Orchard.Runtime;

namespace Orchard.Game;

/// <summary>The rate-the-app prompt; its button opens the application's page in the store.</summary>
public sealed class RateUs : Component
{
    public const string StorePath = "/store/apps/details?id=";

    /// <summary>Preference that names the store's host; absent, the application's own default is used.</summary>
    public const string StoreHostKey = "StoreHost";

    public Entity RateUsPanel = null!;

    private IPageOpener? pageOpener;

    /// <summary>How the store page is shown: the world's way unless one is set here (tests put their own).</summary>
    public IPageOpener PageOpener
    {
        get => pageOpener ?? World.PageOpener;
        set => pageOpener = value;
    }

    public void RateNow()
    {
        World.Log.Info("RateUs");
        openPanel();
    }

    public void closePanel() => RateUsPanel.SetActive(false);

    /// <summary>Opens the store page, then closes the prompt whatever the outcome.</summary>
    public void RateNowClick()
    {
        var app = World.App with { StoreHost = World.Preferences.GetString(StoreHostKey, World.App.StoreHost) };
        if (StoreAddress(app, World.Log) is { } address)
        {
            PageOpener.Open(address, World.Log);
        }

        closePanel();
    }

    /// <summary>
    /// The store page of the application, or null (with a log line) when the host or the identifier holds
    /// characters that have no business in an address, since the address is used unescaped.
    /// </summary>
    internal static string? StoreAddress(AppInfo app, Log log)
    {
        if (!IsPlain(app.StoreHost, allowDash: true))
        {
            log.Warning($"Not opening the store page: unexpected store host '{app.StoreHost}'");
            return null;
        }

        if (!IsPlain(app.Identifier, allowDash: false))
        {
            log.Warning($"Not opening the store page: unexpected application identifier '{app.Identifier}'");
            return null;
        }

        return "https://" + app.StoreHost + StorePath + app.Identifier;
    }

    private void openPanel() => RateUsPanel.SetActive(true);

    private static bool IsPlain(string text, bool allowDash)
    {
        if (text.Length == 0)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' || (allowDash && c == '-')))
            {
                return false;
            }
        }

        return true;
    }
}
