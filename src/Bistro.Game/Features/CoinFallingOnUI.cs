using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>A coin that spins while it falls down the canvas, and comes in again at the top until told to stop.</summary>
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
        // The endless spin only looks: turned from the clock each tick, it needs no tween per coin.
        _turn = World.Random.Value > 0.5f ? -360f : 360f;
        _turnSeconds = 1.8f * World.Random.Range(0.8f, 1.2f);
        _turnedFrom = World.Time.Time;
        _startRotation = transform.LocalRotation;
    }

    private float _turn, _turnSeconds;
    private double _turnedFrom;
    private Quaternion _startRotation;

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
        float share = (float)((World.Time.Time - _turnedFrom) / Math.Max(_turnSeconds, 1e-3f) % 1.0);
        transform.LocalRotation = _startRotation * MathUtil.FromEuler(new Vector3(0, 0, _turn * share));
    }

    public override void OnDestroyed() => World.Tweens.Kill(transform);
}
