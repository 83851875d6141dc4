using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>A coin that spins (drawn from the clock) while it falls down the canvas, and comes in again at the top until told to stop.</summary>
public sealed class CoinFallingOnUI : Component
{
    public UiRect rectTransform = null!;
    public float iconWidth, iconHeight;
    public float screenWidth = UiCanvas.ReferenceWidth, screenHeight = UiCanvas.ReferenceHeight;
    public float speed;
    public Vector2 direction = new(0, -1);
    /// <summary>Comes in again at the top after leaving the bottom; cleared, the coin is destroyed there instead.</summary>
    public bool NeedReBorn = true;

    public override void OnStart()
    {
        World.Tweens.Kill(transform);
        rectTransform ??= GetComponent<UiRect>()!;
        iconWidth = rectTransform.Size.X;
        iconHeight = rectTransform.Size.Y;
        // The canvas's real size, so coins start just above the top whatever the window's shape.
        var canvas = GetComponentInParent<UiCanvas>();
        if (canvas != null)
        {
            var size = canvas.Size;
            screenWidth = size.X;
            screenHeight = size.Y;
        }
        rectTransform.anchoredPosition = new Vector2(World.Random.Range(iconWidth / 2, screenWidth - iconWidth / 2), screenHeight + iconHeight / 2);
        speed = screenHeight * 0.25f * World.Random.Range(0.8f, 1.2f);
        float turn = World.Random.Value > 0.5f ? -360f : 360f;
        // The endless spin only looks: the layout turns the coin by the clock, a turn every 1.8 s or so.
        rectTransform.StartSpin(turn / (1.8f * World.Random.Range(0.8f, 1.2f)), World.Time.Time);
    }

    public override void OnTick()
    {
        var p = rectTransform.anchoredPosition;
        p.Y -= speed * World.Time.DeltaTime;
        if (p.Y < -iconHeight / 2)
        {
            if (!NeedReBorn)
            {
                World.Destroy(gameObject);
                return;
            }
            p = new Vector2(World.Random.Range(iconWidth / 2, screenWidth - iconWidth / 2), screenHeight + iconHeight / 2);
        }
        rectTransform.anchoredPosition = p;
    }

    public override void OnDestroyed() => World.Tweens.Kill(transform);
}
