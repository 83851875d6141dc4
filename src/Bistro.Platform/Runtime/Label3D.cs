using System.Numerics;

namespace Bistro.Platform.Runtime;

/// <summary>Text shown in the 3D scene at the object's position (price labels on the floor).</summary>
public sealed class Label3D : Component
{
    private string _text = "";
    // A number set by SetNumber, kept as a value until the text is read (drawn).
    private long _number;
    private bool _numberPending;

    /// <summary>The text.</summary>
    public string text
    {
        get
        {
            if (_numberPending)
            {
                _text = _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _numberPending = false;
            }
            return _text;
        }
        set
        {
            _numberPending = false;
            _text = value ?? "";
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> in invariant digits, as <c>text = value.ToString(InvariantCulture)</c> does, making
    /// the string only when the text is read: a price paid off tick by tick makes no garbage while nothing draws it.
    /// </summary>
    public void SetNumber(long value)
    {
        if (_numberPending ? _number == value : NumberText.Shows(_text, value)) return;
        _number = value;
        _numberPending = true;
    }

    /// <summary>Height of the text in metres.</summary>
    public float size = 0.6f;

    /// <summary>Colour as 0xRRGGBB.</summary>
    public uint color = 0xFFFFFF;

    /// <summary>Lies flat on the floor instead of facing the camera.</summary>
    public bool flat = true;

    /// <summary>Offset from the object's position.</summary>
    public Vector3 offset;
}
