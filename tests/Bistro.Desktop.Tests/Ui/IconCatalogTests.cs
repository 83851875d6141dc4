/*
 * Checks how IconCatalog turns a free-form icon name into a picture. Resolve must find known
 * names, aliases and loose spellings and give Fallback for the rest, and FallbackLetter must
 * supply the character shown on that lettered tile.
 */
using Bistro.Desktop.Ui;

namespace Bistro.Desktop.Tests.Ui;

public sealed class IconCatalogTests
{
    /// <summary>
    /// Expected pictures are kept as enum member names and compared with the result's ToString.
    /// "stars_and_stripes" shows that merely beginning with a known word is not enough for a match.
    /// </summary>
    public static TheoryData<string?, string> Names => new()
    {
        { "coin", nameof(UiIcon.Coin) },
        { "chef_hat", nameof(UiIcon.ChefHat) },
        { "arrow_up", nameof(UiIcon.ArrowUp) },
        { "reload", nameof(UiIcon.Reload) },
        { "refresh", nameof(UiIcon.Reload) },
        { "cash_stack", nameof(UiIcon.CashStack) },
        // Loose spellings of a known picture.
        { "Chef Hat", nameof(UiIcon.ChefHat) },
        { "arrow-up", nameof(UiIcon.ArrowUp) },
        { "icon_gift", nameof(UiIcon.Gift) },
        { "ui:lock", nameof(UiIcon.Lock) },
        { "coin_icon", nameof(UiIcon.Coin) },
        { "star2", nameof(UiIcon.Star) },
        { "coins", nameof(UiIcon.Coin) },
        { "settings", nameof(UiIcon.Gear) },
        { "x", nameof(UiIcon.Close) },
        { "tick", nameof(UiIcon.Check) },
        { "timer", nameof(UiIcon.Clock) },
        { "rewarded_video", nameof(UiIcon.Video) },
        { "bills", nameof(UiIcon.CashStack) },
        // Nothing like it: a lettered tile.
        { "burger", nameof(UiIcon.Fallback) },
        { "stars_and_stripes", nameof(UiIcon.Fallback) },
        { "", nameof(UiIcon.Fallback) },
        { null, nameof(UiIcon.Fallback) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void NamesFindTheirPictureOrFallBackToATile(string? name, string expected) =>
        Assert.Equal(expected, IconCatalog.Resolve(name).ToString());

    /// <summary>
    /// The letter is taken after a prefix such as "icon_" and after leading spaces or underscores,
    /// then put in upper case: "icon_pizza" gives P. A digit will do, and a name with neither, or
    /// null, gives a question mark.
    /// </summary>
    [Theory]
    [InlineData("burger", 'B')]
    [InlineData("icon_pizza", 'P')]
    [InlineData("  _7up", '7')]
    [InlineData("élan", 'É')]
    [InlineData("--", '?')]
    [InlineData(null, '?')]
    public void TheTileShowsTheNamesFirstLetter(string? name, char letter) =>
        Assert.Equal(letter, IconCatalog.FallbackLetter(name));
}
