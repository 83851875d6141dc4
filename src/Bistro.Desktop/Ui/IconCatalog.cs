using System.Collections.Concurrent;

namespace Bistro.Desktop.Ui;

/// <summary>The pictures the back end can draw from code.</summary>
internal enum UiIcon
{
    /// <summary>A rounded tile with the name's first letter.</summary>
    Fallback,
    Coin,
    Star,
    Clock,
    Video,
    Gear,
    Map,
    List,
    Gift,
    Lock,
    Bill,
    Check,
    Close,
    ArrowUp,
    /// <summary>A circular arrow: reload (the up arrow means upgrades).</summary>
    Reload,
    CashStack,
    ChefHat,
}

/// <summary>
/// Maps a picture name from the game to an icon. Names are matched loosely (case, separators, an "icon_" prefix,
/// a trailing number or plural, a few everyday synonyms), so a new name still shows something recognisable;
/// anything else becomes a tile with its first letter.
/// </summary>
internal static class IconCatalog
{
    private static readonly Dictionary<string, UiIcon> Names = new(StringComparer.Ordinal)
    {
        ["coin"] = UiIcon.Coin, ["money"] = UiIcon.Coin, ["gold"] = UiIcon.Coin, ["gold_coin"] = UiIcon.Coin,
        ["star"] = UiIcon.Star, ["rating"] = UiIcon.Star, ["favourite"] = UiIcon.Star, ["favorite"] = UiIcon.Star,
        ["clock"] = UiIcon.Clock, ["time"] = UiIcon.Clock, ["timer"] = UiIcon.Clock, ["stopwatch"] = UiIcon.Clock,
        ["video"] = UiIcon.Video, ["ad"] = UiIcon.Video, ["ads"] = UiIcon.Video, ["rewarded"] = UiIcon.Video,
        ["rewarded_video"] = UiIcon.Video, ["watch"] = UiIcon.Video, ["camera"] = UiIcon.Video, ["tv"] = UiIcon.Video,
        ["gear"] = UiIcon.Gear, ["settings"] = UiIcon.Gear, ["setting"] = UiIcon.Gear, ["cog"] = UiIcon.Gear, ["options"] = UiIcon.Gear,
        ["map"] = UiIcon.Map, ["city"] = UiIcon.Map, ["world"] = UiIcon.Map, ["location"] = UiIcon.Map,
        ["list"] = UiIcon.List, ["task"] = UiIcon.List, ["tasks"] = UiIcon.List, ["quest"] = UiIcon.List,
        ["clipboard"] = UiIcon.List, ["checklist"] = UiIcon.List,
        ["gift"] = UiIcon.Gift, ["present"] = UiIcon.Gift, ["reward"] = UiIcon.Gift,
        ["lock"] = UiIcon.Lock, ["locked"] = UiIcon.Lock, ["padlock"] = UiIcon.Lock,
        ["bill"] = UiIcon.Bill, ["cash"] = UiIcon.Bill, ["banknote"] = UiIcon.Bill, ["note"] = UiIcon.Bill, ["dollar"] = UiIcon.Bill,
        ["check"] = UiIcon.Check, ["tick"] = UiIcon.Check, ["ok"] = UiIcon.Check, ["done"] = UiIcon.Check, ["checkmark"] = UiIcon.Check,
        ["close"] = UiIcon.Close, ["x"] = UiIcon.Close, ["cross"] = UiIcon.Close, ["cancel"] = UiIcon.Close, ["exit"] = UiIcon.Close,
        ["arrow_up"] = UiIcon.ArrowUp, ["up"] = UiIcon.ArrowUp, ["upgrade"] = UiIcon.ArrowUp, ["up_arrow"] = UiIcon.ArrowUp,
        ["level_up"] = UiIcon.ArrowUp, ["arrow"] = UiIcon.ArrowUp,
        ["reload"] = UiIcon.Reload, ["refresh"] = UiIcon.Reload, ["restart"] = UiIcon.Reload, ["retry"] = UiIcon.Reload,
        ["replay"] = UiIcon.Reload,
        ["cash_stack"] = UiIcon.CashStack, ["money_stack"] = UiIcon.CashStack, ["cash_pile"] = UiIcon.CashStack,
        ["stack"] = UiIcon.CashStack, ["bills"] = UiIcon.CashStack,
        ["chef_hat"] = UiIcon.ChefHat, ["chef"] = UiIcon.ChefHat, ["hat"] = UiIcon.ChefHat, ["cook"] = UiIcon.ChefHat,
    };

    private static readonly string[] Prefixes = ["ui:", "icon_", "icons/", "ic_", "sprite_", "spr_"];
    private static readonly string[] Suffixes = ["_icon", "_sprite", "_ico", ".png"];

    // Every name seen is resolved once; the draw loop then only looks it up.
    private static readonly ConcurrentDictionary<string, UiIcon> Seen = new(StringComparer.Ordinal);

    public static UiIcon Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return UiIcon.Fallback;
        return Seen.GetOrAdd(name, static n => Match(n));
    }

    private static UiIcon Match(string name)
    {
        string key = name.Trim().ToLowerInvariant().Replace('-', '_').Replace(' ', '_');
        foreach (var p in Prefixes)
        {
            if (key.StartsWith(p, StringComparison.Ordinal)) key = key[p.Length..];
        }

        foreach (var s in Suffixes)
        {
            if (key.EndsWith(s, StringComparison.Ordinal)) key = key[..^s.Length];
        }

        if (Names.TryGetValue(key, out var icon)) return icon;
        string bare = key.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', '_');
        if (bare.Length > 0 && Names.TryGetValue(bare, out icon)) return icon;
        if (bare.Length > 1 && bare[^1] == 's' && Names.TryGetValue(bare[..^1], out icon)) return icon;
        return UiIcon.Fallback;
    }

    /// <summary>The letter a fallback tile shows: the name's first letter or digit after any prefix, upper case; '?' for none.</summary>
    public static char FallbackLetter(string? name)
    {
        if (string.IsNullOrEmpty(name)) return '?';
        var span = name.AsSpan();
        foreach (var p in Prefixes)
        {
            if (span.StartsWith(p, StringComparison.OrdinalIgnoreCase)) span = span[p.Length..];
        }

        foreach (char c in span)
        {
            if (char.IsLetterOrDigit(c)) return char.ToUpperInvariant(c);
        }

        return '?';
    }
}
