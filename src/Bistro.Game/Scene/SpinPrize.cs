using Bistro.Game.Features;

namespace Bistro.Game.Scene;

/// <summary>A prize of the lucky spin as its content file lists it: kind, cash amount, weight and picture.</summary>
public sealed class SpinPrize
{
    public const int Count = 9;
    public const string File = "luckyspin.json";

    public REWARD_TYPE type { get; set; }
    public int num { get; set; }
    public float weight { get; set; }
    public string picture { get; set; } = "";

    /// <summary>Nine prizes, each with a picture, cash with an amount, weights not negative and not all zero.</summary>
    public static SpinPrize[] Check(SpinPrize[] prizes)
    {
        if (prizes.Length != Count) throw new ContentException($"{File}: the wheel holds {Count} prizes, found {prizes.Length}");
        float total = 0;
        for (int i = 0; i < prizes.Length; i++)
        {
            var p = prizes[i];
            string at = $"{File}: prize {i}";
            if (!Enum.IsDefined(p.type)) throw new ContentException($"{at}: unknown type {(int)p.type}");
            if (!float.IsFinite(p.weight) || p.weight < 0) throw new ContentException($"{at}: weight must be 0 or more, found {p.weight}");
            if (p.type == REWARD_TYPE.CASH_MONEY && p.num <= 0) throw new ContentException($"{at}: a cash prize needs num above 0");
            if (string.IsNullOrWhiteSpace(p.picture)) throw new ContentException($"{at}: picture is missing");
            total += p.weight;
        }
        if (total <= 0) throw new ContentException($"{File}: at least one weight must be above 0");
        return prizes;
    }
}
