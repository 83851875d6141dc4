namespace Bistro.Platform.Services;

/// <summary>The kinds of ad the networks serve.</summary>
public enum AdFormat
{
    /// <summary>A full-screen video that rewards the player when watched to its end.</summary>
    Rewarded = 0,
    /// <summary>A full-screen ad shown between actions.</summary>
    Interstitial = 1,
    /// <summary>A full-screen ad shown when the app comes back to the front.</summary>
    AppOpen = 2,
    /// <summary>A strip along an edge of the screen.</summary>
    Banner = 3,
    /// <summary>A medium rectangle (300 by 250 points).</summary>
    MRec = 4,
}

/// <summary>Where a banner or MREC sits on the screen.</summary>
public enum AdPosition
{
    /// <summary>Centred at the top edge.</summary>
    TopCenter = 0,
    /// <summary>Centred at the bottom edge.</summary>
    BottomCenter = 1,
    /// <summary>Along the bottom edge, full width.</summary>
    Bottom = 2,
}

/// <summary>Size of a banner or MREC in device-independent points.</summary>
/// <param name="Width">Width in points; ignored when <paramref name="FullWidth"/> is set.</param>
/// <param name="Height">Height in points.</param>
/// <param name="FullWidth">Spans the whole width of the screen (an anchored adaptive banner).</param>
public readonly record struct AdSize(int Width, int Height, bool FullWidth = false)
{
    /// <summary>The standard 320 by 50 banner.</summary>
    public static AdSize Banner => new(320, 50);

    /// <summary>The 300 by 250 medium rectangle.</summary>
    public static AdSize MediumRectangle => new(300, 250);

    /// <summary>A banner as wide as the screen in the current orientation, 50 points high.</summary>
    public static AdSize FullWidthAdaptive => new(0, 50, true);
}

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct AdColor(float R, float G, float B, float A)
{
    /// <summary>Opaque black.</summary>
    public static AdColor Black => new(0f, 0f, 0f, 1f);
}

/// <summary>Why a network could not load or show an ad.</summary>
/// <param name="Code">A short code; 0 when the network gives none.</param>
/// <param name="Message">The error's text form.</param>
public sealed record AdError(int Code, string Message)
{
    /// <inheritdoc />
    public override string ToString() => Message;
}

/// <summary>What a rewarded video grants, as the network reports it.</summary>
/// <param name="Type">The reward's name.</param>
/// <param name="Amount">The reward's amount.</param>
public sealed record AdReward(string Type, double Amount);

/// <summary>The state of a network after its initialisation, with a text form for the log.</summary>
/// <param name="Description">The status's text form.</param>
public sealed record AdInitializationStatus(string Description)
{
    /// <inheritdoc />
    public override string ToString() => Description;
}

/// <summary>A plain ad request without options.</summary>
public sealed class AdRequest
{
}
