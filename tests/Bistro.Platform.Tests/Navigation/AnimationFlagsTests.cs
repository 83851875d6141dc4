/*
 * Covers the named flags and triggers that an AnimationFlags component keeps for one object. Flags
 * hold their value until set again, while a trigger stays raised across world steps until it is
 * consumed or reset. Cloned objects start from the template's values and then go their own way.
 */
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Navigation;

public class AnimationFlagsTests
{
    [Fact]
    public void Flags_read_back_what_was_set_and_unknown_names_read_false()
    {
        var world = NavGridTests.NewWorld();
        var flags = world.CreateObject("customer").AddComponent<AnimationFlags>();
        Assert.False(flags.GetBool("isWalking"));
        flags.SetBool("isWalking", true);
        flags.SetBool("isEating", false);
        // The same name built at run time finds the same flag.
        Assert.True(flags.GetBool(string.Concat("is", "Walking")));
        Assert.False(flags.GetBool("isEating"));
        // Version moves only when a value really changes, so setting true again must leave it
        // alone.
        int version = flags.Version;
        flags.SetBool("isWalking", true);
        Assert.Equal(version, flags.Version);
        flags.SetBool("isWalking", false);
        Assert.NotEqual(version, flags.Version);
        // Counts the names that were set, including isEating, which was only ever set to false.
        Assert.Equal(2, flags.Count);
    }

    [Fact]
    public void A_trigger_stays_set_until_consumed_once()
    {
        var world = NavGridTests.NewWorld();
        var flags = world.CreateObject("customer").AddComponent<AnimationFlags>();
        flags.SetTrigger("cheer");
        world.Step(0.02f);
        Assert.True(flags.IsTriggerSet("cheer"));
        // Consuming reports the trigger and lowers it in one call, so the second call finds
        // nothing.
        Assert.True(flags.ConsumeTrigger("cheer"));
        Assert.False(flags.ConsumeTrigger("cheer"));
        flags.SetTrigger("cheer");
        flags.ResetTrigger("cheer");
        Assert.False(flags.ConsumeTrigger("cheer"));
        Assert.False(flags.GetBool("cheer"));
    }

    [Fact]
    public void Clones_of_a_template_keep_their_own_flags()
    {
        var world = NavGridTests.NewWorld();
        var template = world.CreateTemplate("customer");
        template.AddComponent<AnimationFlags>().SetBool("isWalking", true);
        var a = world.Instantiate(template).GetComponent<AnimationFlags>()!;
        var b = world.Instantiate(template).GetComponent<AnimationFlags>()!;
        a.SetBool("isWalking", false);
        a.SetBool("isEating", true);
        b.SetTrigger("cheer");
        Assert.True(b.GetBool("isWalking"));
        Assert.False(b.GetBool("isEating"));
        Assert.False(a.ConsumeTrigger("cheer"));
        Assert.True(template.GetComponent<AnimationFlags>()!.GetBool("isWalking"));
        // Still 1, so the isEating flag added to a clone did not reach the template.
        Assert.Equal(1, template.GetComponent<AnimationFlags>()!.Count);
    }
}
