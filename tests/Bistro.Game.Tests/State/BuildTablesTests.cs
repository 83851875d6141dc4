/*
 * Checks generated tables against reflection and against files saved by an older build. The first
 * three tests walk the component classes of three assemblies and compare callback masks, clone
 * copiers and refilled field counts with what reflection reports. The fourth does the same for the
 * members of the player record, where order counts too. The last two read fixture files from the
 * OldBuild folder, so a change in the record, settings or store format shows up as a difference
 * from data already written.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Bistro.Game.Settings;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Game.Tests.State;

/// <summary>
/// The tables written at build time (component callbacks and clone copiers, record members) say what reflection
/// over the same classes says, and files written by the build that still used reflection read the same.
/// </summary>
public sealed class BuildTablesTests
{
    /// <summary>
    /// The test assembly is included, so component classes declared by tests have to be in the
    /// tables as well.
    /// </summary>
    private static readonly Assembly[] GameAssemblies =
        { typeof(Component).Assembly, typeof(BistroGame).Assembly, typeof(BuildTablesTests).Assembly };

    private static readonly string OldBuild = Path.Combine(AppContext.BaseDirectory, "Fixtures", "OldBuild");

    /// <summary>
    /// Abstract classes are kept, because they too have table entries; a caller that creates
    /// instances must filter them out. Component itself is left out, as it is the base the others
    /// are compared with.
    /// </summary>
    private static List<Type> ComponentClasses() => GameAssemblies.SelectMany(a => a.GetTypes())
        .Where(t => t.IsClass && t != typeof(Component) && typeof(Component).IsAssignableFrom(t)).ToList();

    [Fact]
    public void Every_component_class_has_the_callbacks_reflection_finds()
    {
        // The order is the bit order of CallbackMask: index 0, OnFixedStep, stands for 1, and
        // index 5, OnContactEnd, for 32. Reordering the names breaks the comparison.
        string[] names = { "OnFixedStep", "OnTick", "OnLateTick", "OnContactBegin", "OnContactStay", "OnContactEnd" };
        var classes = ComponentClasses();
        Assert.Contains(typeof(Bistro.Game.Simulation.PlayerManager), classes);
        foreach (var t in classes)
        {
            var expected = CallbackMask.None;
            for (int i = 0; i < names.Length; i++)
            {
                var mi = t.GetMethod(names[i], BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                // A method that Component itself declares does not count as a callback, while one
                // inherited from a class in between does.
                if (mi != null && mi.DeclaringType != typeof(Component)) expected |= (CallbackMask)(1 << i);
            }
            Assert.True(expected == ComponentTypes.Of(t).Mask, $"{t}: {expected} by reflection, {ComponentTypes.Of(t).Mask} in the table");
        }
    }

    /// <summary>
    /// Fills each reference field with a marker object, runs the copiers and looks at what the
    /// field holds afterwards. References to game objects, transforms and components must become
    /// their mapped counterparts; one-dimensional arrays and lists must become new objects of the
    /// same type. Fields of other types are skipped.
    /// </summary>
    [Fact]
    public void Every_field_a_clone_must_not_share_gets_its_own_value_from_the_copiers()
    {
        var classes = ComponentClasses();
        int checkedFields = 0;
        foreach (var t in classes.Where(t => !t.IsAbstract))
        {
            // Skips constructors and field initialisers, so no game logic runs and the fields hold
            // only what the test puts there.
            var c = (Component)RuntimeHelpers.GetUninitializedObject(t);
            // Looks keys up by identity, so an Equals override on a component cannot confuse two
            // markers.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var expectations = new List<(FieldInfo Field, object Before, object? Mapped)>();
            // Climbs the base classes one by one, because reflection on a derived class does not
            // return the private fields of its bases.
            for (var k = t; k != typeof(Component); k = k.BaseType!)
            {
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    object? before = null, mapped = null;
                    if (ft == typeof(GameObject) || ft == typeof(Transform) || typeof(Component).IsAssignableFrom(ft))
                    {
                        // An abstract field type cannot be instantiated, so some concrete subclass
                        // takes its place; a field with no such subclass is skipped.
                        var concrete = ft.IsAbstract ? classes.FirstOrDefault(x => !x.IsAbstract && ft.IsAssignableFrom(x)) : ft;
                        if (concrete == null) continue;
                        before = RuntimeHelpers.GetUninitializedObject(concrete);
                        mapped = RuntimeHelpers.GetUninitializedObject(concrete);
                        map[before] = mapped;
                    }
                    else if (ft.IsArray && ft.GetArrayRank() == 1) before = Array.CreateInstance(ft.GetElementType()!, 1);
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) before = Activator.CreateInstance(ft)!;
                    else continue;
                    f.SetValue(c, before);
                    expectations.Add((f, before, mapped));
                }
            }

            // The copiers work in place: the component plays a fresh shallow copy that still holds
            // the original's references, and each copier replaces its share of them.
            foreach (var copy in CloneCopiers.Of(t)) copy(c, map);
            foreach (var (f, before, mapped) in expectations)
            {
                object? after = f.GetValue(c);
                string where = $"{t.Name}.{f.Name}";
                if (mapped != null) Assert.True(ReferenceEquals(mapped, after), $"{where} still points at the original");
                else
                {
                    Assert.False(ReferenceEquals(before, after), $"{where} is shared with the original");
                    Assert.Equal(before.GetType(), after!.GetType());
                }
                checkedFields++;
            }
        }
        // Guards against a pass without substance, for instance if the class search or the field
        // filter matched next to nothing.
        Assert.True(checkedFields > 50, $"only {checkedFields} fields checked");
    }

    [Fact]
    public void A_reused_clone_is_refilled_in_every_field_reflection_finds()
    {
        var unreachable = new List<string>();
        foreach (var t in ComponentClasses())
        {
            // Counts only the fields a class declares itself; those of a base class are checked
            // when the loop reaches that class.
            int declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length;
            int copied = ComponentTypes.Of(t).IntoFields;
            // A negative count marks a class that cannot be refilled. A few of these are
            // tolerated, fewer than ten in all, and the failure message lists them.
            if (copied < 0) unreachable.Add(t.Name);
            else Assert.True(copied == declared, $"{t}: {declared} fields by reflection, {copied} refilled");
        }
        // What the game makes as it plays is reused.
        foreach (var t in new[] { typeof(Bistro.Game.Simulation.Customer), typeof(Bistro.Game.Simulation.Food), typeof(Bistro.Game.Simulation.CashBatch),
                     typeof(Bistro.Platform.Navigation.NavAgent), typeof(Bistro.Platform.Physics.ContactVolume), typeof(Renderable), typeof(AnimationFlags) })
            Assert.NotNull(CloneCopiers.ReuseOf(t));
        Assert.True(unreachable.Count < 10, "not reusable: " + string.Join(", ", unreachable));
    }

    /// <summary>
    /// Rebuilds the expected member list by reflection and compares it as a sequence, so a swapped
    /// pair fails just like a missing member.
    /// </summary>
    [Fact]
    public void The_player_record_has_the_members_reflection_finds_in_the_same_order()
    {
        foreach (var type in RecordType.AllowedFor(typeof(PlayerData)))
        {
            var expected = new List<(string, Type)>();
            var chain = new List<Type>();
            // Inserting at the front puts the base class first, so inherited members come before
            // those of the derived class.
            for (Type? t = type.Type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var level in chain)
            {
                // Within a class, fields come before properties, each group sorted by metadata
                // token, since reflection itself promises no order.
                foreach (var f in level.GetFields(declared).OrderBy(f => f.MetadataToken))
                    if (!f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false)) Add(f.Name, f.FieldType);
                foreach (var p in level.GetProperties(declared).OrderBy(p => p.MetadataToken))
                    if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true }) Add(p.Name, p.PropertyType);
            }
            Assert.Equal(expected, type.Members.Select(m => (m.Name, m.Type)).ToList());

            void Add(string name, Type t)
            {
                // A member that hides an inherited one of the same name replaces it and moves to
                // the end: A, B followed by a new A gives B, A.
                expected.RemoveAll(e => e.Item1 == name);
                expected.Add((name, t));
            }
        }
    }

    [Fact]
    public void A_player_record_written_by_the_reflection_build_reads_and_writes_back_byte_for_byte()
    {
        byte[] original = File.ReadAllBytes(Path.Combine(OldBuild, "PlayerData.dat"));
        var read = (PlayerData?)RecordFormat.Read(original, typeof(PlayerData));
        Assert.NotNull(read);
        Assert.Equal(1, read.NowCity);
        Assert.NotEmpty(read.TaskItems);
        // Looks into the content as well, since equal bytes alone would not show that names and
        // progress reached the right members.
        Assert.All(read.TaskItems, task => Assert.False(string.IsNullOrEmpty(task.taskName)));
        Assert.Contains(read.TaskItems, task => task.curValue > 0);

        byte[] written = RecordFormat.Write(read, out int length);
        // Only the first length bytes of the returned buffer belong to the record, so the
        // comparison is cut to them.
        Assert.Equal(original, written.AsSpan(0, length).ToArray());
    }

    [Fact]
    public void Settings_and_store_written_by_the_reflection_build_read_the_same()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bistro-oldbuild-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Works on copies in a temporary folder, so opening the store cannot alter the
            // fixtures.
            foreach (var name in new[] { "settings.json", "prefs.db" }) File.Copy(Path.Combine(OldBuild, name), Path.Combine(dir, name));
            var log = new Logger(capture: true, echoToStandardError: false);
            var settings = GameSettings.Load(dir, log);
            Assert.Equal(0.5f, settings.FillRate);
            Assert.Equal(30f, settings.VideoSeconds);
            Assert.Equal(2f, settings.LoadSeconds);
            Assert.Equal("key-from-player", settings.MediationSdkKey);
            Assert.Equal("local-mediation-rewarded", settings.MediationRewardedUnitId);
            // Writing the loaded settings back must give the old file's exact text, which also
            // covers the settings not checked one by one above.
            Assert.Equal(File.ReadAllText(Path.Combine(OldBuild, "settings.json")), settings.ToJson());

            // The inner block closes the store before the folder is deleted, as an open database
            // file can block deletion, and before the error count is read, so errors on closing
            // count too.
            using (var store = new SqlitePreferenceStore(dir, log))
            {
                Assert.Equal(7, store.GetInt("_NEW_IDLE_GAME_LV_1"));
                Assert.Equal(3, store.GetInt("1_1_WaitersCount"));
                Assert.Equal(18f, store.GetFloat("IDLE_GAME_EXP_1"));
                Assert.Equal("True", store.GetString("1_1_KPointStrUnlocked"));
            }
            Assert.Equal(0, log.ErrorCount);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
