namespace Bistro.Game.Features;

/// <summary>
/// The texts of whole seconds in one countdown format, each made once: a countdown label shows a new one every second,
/// and the same few hundred again with every boost or offer. The first ten minutes are made at once. Shared by every
/// game in the process (a text never changes; two threads making the same one at once only make it twice).
/// </summary>
internal sealed class SecondsTexts
{
    private const int Kept = 3600;
    private readonly string?[] _texts = new string?[Kept];
    private readonly Func<int, string> _format;

    public SecondsTexts(Func<int, string> format)
    {
        _format = format;
        for (int s = 0; s <= 600; s++) _texts[s] = format(s);
    }

    public string this[int seconds] => (uint)seconds < Kept ? _texts[seconds] ??= _format(seconds) : _format(seconds);
}
