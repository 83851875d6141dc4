using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// Counts, per layer of the picture, the pixels the GL shades (those that pass the depth test, through the GL's
/// occlusion queries), to find what is shaded more than once. On only with <c>BISTRO_OVERDRAW=1</c>: waiting
/// for each count stalls the frame. The log's line at quit gives each layer's average per frame in window
/// pixels (1.00 is the whole window once).
/// </summary>
internal sealed unsafe class OverdrawMeter
{
    private const int SamplesPassed = 0x8914;
    private const int QueryResult = 0x8866;

    private readonly delegate* unmanaged<int, uint*, void> _genQueries;
    private readonly delegate* unmanaged<int, uint, void> _beginQuery;
    private readonly delegate* unmanaged<int, void> _endQuery;
    private readonly delegate* unmanaged<uint, int, uint*, void> _getResult;
    private readonly Dictionary<string, double> _pixels = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private uint _query;
    private string? _open;
    private long _frames;
    private double _windowPixels;

    private OverdrawMeter(nint gen, nint begin, nint end, nint result)
    {
        _genQueries = (delegate* unmanaged<int, uint*, void>)gen;
        _beginQuery = (delegate* unmanaged<int, uint, void>)begin;
        _endQuery = (delegate* unmanaged<int, void>)end;
        _getResult = (delegate* unmanaged<uint, int, uint*, void>)result;
    }

    /// <summary>The meter when asked for and the GL offers queries (after the window opened), else null.</summary>
    public static OverdrawMeter? Current { get; private set; }

    /// <summary>Sets up <see cref="Current"/> when <c>BISTRO_OVERDRAW</c> is 1; call with the GL context current.</summary>
    public static void Start(Func<string, string?> environment, Logger log)
    {
        if (environment("BISTRO_OVERDRAW") != "1") return;
        try
        {
            nint gen = GetProc("glGenQueries"), begin = GetProc("glBeginQuery");
            nint end = GetProc("glEndQuery"), result = GetProc("glGetQueryObjectuiv");
            if (gen == 0 || begin == 0 || end == 0 || result == 0)
            {
                log.Info("The GL offers no occlusion queries; pixels shaded are not counted");
                return;
            }

            Current = new OverdrawMeter(gen, begin, end, result);
            log.Info("Counting the pixels shaded per layer (BISTRO_OVERDRAW=1)");
        }
        catch (DllNotFoundException)
        {
            log.Info("No libGL to ask for occlusion queries; pixels shaded are not counted");
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    private static nint GetProc(string name) => GetProcAddress(name);

    /// <summary>Starts counting the pixels of <paramref name="layer"/>; the batch drawn before must be flushed.</summary>
    public void Begin(string layer)
    {
        if (_open != null) End();
        if (_query == 0)
        {
            uint q;
            _genQueries(1, &q);
            _query = q;
        }

        if (!_pixels.ContainsKey(layer))
        {
            _pixels[layer] = 0;
            _order.Add(layer);
        }

        _open = layer;
        _beginQuery(SamplesPassed, _query);
    }

    /// <summary>Ends the open layer's count (the batch must be flushed first) and adds it up.</summary>
    public void End()
    {
        if (_open == null) return;
        _endQuery(SamplesPassed);
        uint n;
        _getResult(_query, QueryResult, &n);
        _pixels[_open] += n;
        _open = null;
    }

    /// <summary>Marks the end of a frame of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void EndFrame(int width, int height)
    {
        End();
        _frames++;
        _windowPixels += (double)width * height;
    }

    /// <summary>The log's words: each layer's pixels shaded per frame, in window pixels.</summary>
    public string Summary()
    {
        if (_frames == 0 || _windowPixels <= 0) return "no frames counted";
        var text = new StringBuilder();
        double total = 0;
        foreach (var layer in _order)
        {
            double share = _pixels[layer] / _windowPixels;
            total += share;
            text.Append(CultureInfo.InvariantCulture, $"{layer} {share:0.00}, ");
        }

        text.Append(CultureInfo.InvariantCulture, $"in all {total:0.00} over {_frames} frames");
        return text.ToString();
    }
}
