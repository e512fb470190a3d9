using Trailblaze.Engine.Storage;

namespace Trailblaze.Game.UiWorld;

/// <summary>
/// The web pages the menus link to (store page, privacy policy), read from the text resource
/// "config/links": one <c>name = address</c> per line, '#' starts a comment. Only absolute http(s)
/// addresses are accepted, so a damaged file can never make the opener run something else.
/// </summary>
public sealed class MenuLinks
{
    public const string ResourceName = "config/links";
    public const string StorePageKey = "store_page";
    public const string PrivacyPolicyKey = "privacy_policy";

    public static readonly MenuLinks None = new(null, null);

    public MenuLinks(string? storePage, string? privacyPolicy)
    {
        StorePage = storePage;
        PrivacyPolicy = privacyPolicy;
    }

    /// <summary>The game's page in the store, or null when not configured.</summary>
    public string? StorePage { get; }

    /// <summary>The privacy-policy page, or null when not configured.</summary>
    public string? PrivacyPolicy { get; }

    public static MenuLinks Load(TextResources resources, EngineLog log)
    {
        string? text = resources.Load(ResourceName);
        if (text == null)
        {
            log.Warning($"Menu links: resource '{ResourceName}' is missing; the rate and privacy buttons open nothing.");
            return None;
        }
        return Parse(text, log);
    }

    /// <summary>Reads the two links; unknown names, malformed lines and unsafe addresses are logged and skipped.</summary>
    public static MenuLinks Parse(string text, EngineLog log)
    {
        string? store = null, privacy = null;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                log.Warning($"Menu links, line {i + 1}: expected 'name = address', skipped.");
                continue;
            }
            string name = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            if (name != StorePageKey && name != PrivacyPolicyKey)
            {
                log.Warning($"Menu links, line {i + 1}: unknown name '{name}', skipped.");
                continue;
            }
            if (!IsWebAddress(value))
            {
                log.Warning($"Menu links, line {i + 1}: '{name}' is not an http or https address, skipped.");
                continue;
            }
            if (name == StorePageKey) store = value; else privacy = value;
        }
        if (store == null) log.Warning($"Menu links: no '{StorePageKey}' configured.");
        if (privacy == null) log.Warning($"Menu links: no '{PrivacyPolicyKey}' configured.");
        return new MenuLinks(store, privacy);
    }

    private static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);
}
