namespace Bistro.Game.State;

/// <summary>
/// A preference key that names the restaurant, built once per restaurant and kept: money, experience and prices are
/// stored many times a minute, and a key built every time would be garbage every time.
/// </summary>
public sealed class CityKey
{
    private readonly Func<int, string> _build;
    private readonly string?[] _byCity = new string?[8];

    public CityKey(Func<int, string> build) => _build = build;

    public string For(int city) => (uint)city < (uint)_byCity.Length ? _byCity[city] ??= _build(city) : _build(city);

    /// <summary>The key of the restaurant the player is in.</summary>
    public string Current => For(UserDataManager._curCity);
}
