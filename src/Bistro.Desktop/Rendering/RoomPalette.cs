namespace Bistro.Desktop.Rendering;

/// <summary>Colours of the room as 0xRRGGBB: warm floor and furniture in bright, soft toy tones.</summary>
internal static class RoomPalette
{
    public const uint Background = 0xBCE3C3;
    public const uint FloorLight = 0xF6CB94;
    public const uint FloorDark = 0xE7A66A;
    public const uint Wall = 0xFFF3E2;
    public const uint WallCap = 0xF08A5D;
    public const uint CounterBody = 0xE8505B;
    public const uint CounterTop = 0xCF9460;
    public const uint TableTop = 0xFFFBF3;
    public const uint TableLeg = 0x7A4E35;
    public const uint ChairTeal = 0x3FBFB0;
    public const uint ChairMustard = 0xFFC14D;
    public const uint ChairLeg = 0x6B4430;
    public const uint PorchLight = 0xECE6DA;
    public const uint PorchDark = 0xD9D0C1;
}
