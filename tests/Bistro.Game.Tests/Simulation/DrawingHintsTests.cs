/*
 * Checks the drawing data that game objects publish as they change state. A seated customer's
 * `Renderable` points at its chair through `DrawAt` and its order bubble names a dish through
 * `Inset`, the restaurant sets a `Backdrop`, and the joystick fills a `StickLook` service. That
 * service belongs to a scene, so it has to be fetched again after a city switch.
 */
using System.Numerics;
using Bistro.Game.Scene;
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Simulation;

// What the game publishes for the window to draw: the window reads these runtime types, never the game's fields.
public class DrawingHintsTests
{
    /// <summary>
    /// Takes the plain and the VIP body alike, so the checks hold whichever of them is showing.
    /// </summary>
    private static Renderable[] Looks(Customer c) =>
        new[] { c.originCharacter!, c.vipCharacter! }.Select(o => o.GetComponent<Renderable>()!).ToArray();

    [Fact]
    public void A_seated_customer_is_drawn_on_its_chair_with_its_dish_in_the_bubble_until_it_gets_up()
    {
        using var t = TestGame.Create();
        t.Frame();
        t.RunSeconds(0.5f);
        Assert.All(t.World.All<Customer>().SelectMany(Looks), l => Assert.Null(l.DrawAt));

        t.RunUntil(() => t.World.All<Customer>().Any(c => c.table is { isCustomerSit: true }), 20, "a customer sits");
        var c = t.World.All<Customer>().First(x => x.table is { isCustomerSit: true });
        Assert.All(Looks(c), l => Assert.Same(c.table!.chairTransform, l.DrawAt));
        var bubble = c.orderedFoodSprite!;
        Assert.True(bubble.gameObject.ActiveSelf);
        Assert.Equal("dish:" + bubble.sprite, bubble.GetComponent<Renderable>()!.Inset);

        c.Eat();
        // Eating is followed by a pause before the customer gets up, so the wait runs 2.5 s past
        // `eatingTime`. `DrawAt` must then be null again, or the leaving customer would still be
        // drawn on the chair.
        t.RunSeconds(c.eatingTime + 2.5f);
        Assert.True(c.IsLeaving);
        Assert.All(Looks(c), l => Assert.Null(l.DrawAt));
    }

    [Fact]
    public void The_backdrop_is_the_restaurant_s_outside_colour()
    {
        using var t = TestGame.Create();
        t.Frame();
        var restaurant = t.World.All<RestaurantLook>().Single();
        Assert.Equal(restaurant.Outside, restaurant.GetComponent<Backdrop>()!.Color);
    }

    [Fact]
    public void The_stick_look_follows_the_joystick_and_a_new_scene_publishes_its_own()
    {
        using var t = TestGame.Create();
        t.Frame();
        var look = t.World.GetService<StickLook>()!;
        Assert.False(look.Visible);

        var input = t.World.Input;
        input.ScreenSize = new Vector2(540, 960);
        // The press has to be in place before the game's frame runs, since that frame moves the
        // joystick and publishes its look.
        input.BeginFrame();
        input.SetMouse(new Vector2(270, 500), true);
        t.Frame();
        var stick = t.World.All<Joystick>().Single();
        Assert.True(look.Visible);
        Assert.Equal((stick.centerPosition, stick.knobPosition, stick.centerWidth), (look.Center, look.Knob, look.Diameter));

        t.SwitchCity(1);
        var again = t.World.GetService<StickLook>()!;
        Assert.NotSame(look, again);
        // The service must now hand out the new scene's live object, not one destroyed along with
        // the old scene.
        Assert.False(again.IsDestroyed);
    }
}
