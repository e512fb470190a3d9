using System.Globalization;

namespace Trailblaze.Game.Progression;

/// <summary>
/// What a shop article says about itself, in both front ends: whether the player can pay for it, how many gems
/// are missing, the refusal and the confirmations.
/// </summary>
public static class ShopOffer
{
    public const string CurrencyName = "gems";
    public const string NotEnough = "Not enough gems";
    public const string Owned = "OWNED";
    public const string Worn = "WORN";
    public const string MaxLevel = "MAX LEVEL";

    public static bool CanAfford(int price, int gems) => gems >= price;

    /// <summary>Gems still needed for <paramref name="price"/>; 0 when affordable.</summary>
    public static int Missing(int price, int gems) => Math.Max(0, price - gems);

    /// <summary>"120 more gems" under an article the player cannot pay for yet.</summary>
    public static string MissingText(int price, int gems) =>
        Missing(price, gems).ToString(CultureInfo.InvariantCulture) + " more " + CurrencyName;

    /// <summary>The confirmation of a costume bought.</summary>
    public static string Bought(string article) => Title(article) + " is yours!";

    /// <summary>The confirmation of a power-up upgraded.</summary>
    public static string Upgraded(string article, int level) =>
        Title(article) + " is now level " + level.ToString(CultureInfo.InvariantCulture) + "!";

    /// <summary>The thanks for a gift (a utility).</summary>
    public static string Donated(string article) => "Thank you for supporting the " + Title(article) + "!";

    /// <summary>"FIRE RUNNER" reads as "Fire Runner" in a sentence.</summary>
    private static string Title(string name)
    {
        var words = name.Trim().ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < words.Length; i++) words[i] = char.ToUpperInvariant(words[i][0]) + words[i][1..];
        return string.Join(' ', words);
    }
}
