/*
 * Guards the static state of the game, kit and service assemblies: booting an engine must clear
 * it, while loading a scene must keep it. The first tests fill static fields, boot or load, and
 * look at them again. ClassWideGuard then reports fields that the reset would miss, and the small
 * classes at the end are fixtures that show it what to report and what to accept. Static fields
 * are shared by the whole process, so the last test keeps the test classes on one base and in its
 * collection.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Busline.Engine.Core;
using Busline.Engine.Logging;
using Busline.Engine.Prefs;
using Busline.Game.Ads;
using Busline.Game.Foundation;
using Busline.TestSupport;

namespace Busline.Game.Tests.Foundation;

public class ClassWideStateTests : GameTestBase
{
    [Fact]
    public void A_new_game_engine_starts_with_every_class_wide_instance_and_flag_reset()
    {
        var host = Headless();
        host.Load("AdTest");
        host.Step();
        // The fields must hold something first, or finding them empty after the boot would prove
        // nothing.
        Assert.NotNull(AdsPluginScript.instance);
        Assert.NotEqual("", MedaitionSetting.admobApId);

        // and every other class-wide field of the game, the kit and the services, given some value
        var plan = ClassWideState.ResetPlan.For(ClassWideState.Assemblies);
        // Types for which SomeValue returns null are skipped and keep what they had.
        foreach (var f in plan.Fields)
            if (SomeValue(f.FieldType) is { } v) f.SetValue(null, v);

        using var engine = GameBoot.Create(new MemoryPreferenceBackend(), new Log());
        Assert.Null(AdsPluginScript.instance);
        // Reset means null for a reference and the type's default for a value, such as 0 for an
        // int. Values arrive boxed, so they are compared with Equals to a fresh default instance.
        Assert.All(plan.Values(), fv => Assert.True(fv.Value == null || (fv.Field.FieldType.IsValueType && fv.Value.Equals(Activator.CreateInstance(fv.Field.FieldType))),
            $"{fv.Field.DeclaringType!.Name}.{fv.Field.Name} is still {fv.Value}"));
    }

    [Fact]
    public void A_scene_load_keeps_the_class_wide_state()
    {
        var host = Headless();
        host.Load("AdTest");
        host.Step();
        var manager = AdsPluginScript.instance;
        host.Load("TestTrack");
        host.Step();
        // Two nulls would also count as the same object, so the manager is checked for null first.
        Assert.NotNull(manager);
        Assert.Same(manager, AdsPluginScript.instance);
    }

    [Fact]
    public void The_settings_come_from_the_content_folder_the_engine_was_booted_with()
    {
        // Reading the real id first puts it in the static settings; the second boot then has to
        // replace it.
        Assert.Equal("ca-app-pub-4071930264185537~6810245531", MedaitionSetting.admobApId);   // the real content's, read first
        var real = File.ReadAllText(Path.Combine(GameBoot.ContentRoot(), "settings.json"));
        // Only the id differs from the real settings file, so the rest still has to read without
        // problems.
        using var content = new TempContent("Only")
            .Scene("Only", """{ "objects": [] }""")
            .File("settings.json", real.Replace("ca-app-pub-4071930264185537~6810245531", "ca-app-pub-1111111111111111~2222222222"));

        using var engine = GameBoot.Create(new MemoryPreferenceBackend(), new Log(), content.Root);
        Assert.Equal("ca-app-pub-1111111111111111~2222222222", MedaitionSetting.admobApId);
        Assert.Empty(MedaitionSetting.Problems);
    }

    [Fact]
    public void The_reset_reaches_every_class_wide_field_of_the_game_the_kit_and_the_services()
    {
        Assert.Empty(ClassWideGuard.Problems(ClassWideState.Assemblies));
    }

    // what the guard must catch, shown on fixtures of this test assembly
    [Theory]
    [InlineData(nameof(StartsAtThree), "starts at 3")]
    [InlineData(nameof(FilledList), "keeps its contents")]
    [InlineData("Remembers`1", "generic type")]
    [InlineData(nameof(ResetsItself), null)]
    [InlineData(nameof(ProcessCache), null)]
    [InlineData(nameof(StartsAtZero), null)]
    public void The_guard_names_a_class_wide_field_the_reset_would_miss(string type, string? complaint)
    {
        // A problem belongs to the fixture if it names the full type or starts with the short
        // name. The arity is cut off, making Remembers`1 into "Remembers.", and the closing dot
        // keeps a longer type name from matching.
        var problems = ClassWideGuard.Problems(new[] { typeof(ClassWideStateTests).Assembly })
            .Where(p => p.Contains(typeof(ClassWideStateTests).Namespace + "." + type + ".") || p.StartsWith(type.Split('`')[0] + "."))
            .ToList();
        if (complaint == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(complaint));
    }

    // on the base, and in its one collection: a class's own collection would run beside the others
    [Fact]
    public void Every_game_test_class_is_on_the_game_test_base()
    {
        // TheoryAttribute derives from FactAttribute, so theories are found as well.
        static bool IsTest(MethodInfo m) => m.GetCustomAttributes<FactAttribute>(inherit: true).Any();
        var strays = typeof(ClassWideStateTests).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.GetMethods().Any(IsTest)
                && (!t.IsSubclassOf(typeof(GameTestBase)) || t.IsDefined(typeof(CollectionAttribute), inherit: false)))
            .Select(t => t.FullName);
        Assert.Empty(strays);
    }

    /// <summary>
    /// The order matters: string is also a class, but GetUninitializedObject refuses it. For other
    /// classes that call skips the constructor, so no arguments are needed and no constructor code
    /// runs; the object is only fit to be stored. Interfaces, abstract classes, delegates and
    /// non-primitive structs give null.
    /// </summary>
    private static object? SomeValue(Type t)
    {
        if (t == typeof(bool)) return true;
        if (t == typeof(string)) return "set by a test";
        if (t.IsEnum) return Enum.ToObject(t, 1);
        if (t.IsPrimitive) return Convert.ChangeType(1, t);
        if (t.IsClass && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t) && !t.ContainsGenericParameters) return RuntimeHelpers.GetUninitializedObject(t);
        return null;
    }
}

/// <summary>
/// Clearing to the default would leave 0, not the 3 this class starts with.
/// </summary>
internal static class StartsAtThree { public static int Lives = 3; }
internal static class StartsAtZero { public static int Lives { get; set; } public static string? Name { get; set; } }
/// <summary>
/// The readonly field goes on pointing to the same list, so its items would outlive a boot.
/// </summary>
internal static class FilledList { public static readonly List<string> Seen = new(); }
/// <summary>
/// Each closed type, such as Remembers&lt;int&gt;, has a static field of its own, so there is no
/// single field to clear.
/// </summary>
internal static class Remembers<T> { public static T? Last { get; set; } }
internal static class ResetsItself
{
    public static int Lives = 3;
    /// <summary>
    /// Restores the 3 itself, which is why the guard accepts a start value other than the default.
    /// </summary>
    private static void ResetClassWide() => Lives = 3;
}
/// <summary>
/// The attribute exempts this cache from the guard's complaint.
/// </summary>
[ProcessWide] internal static class ProcessCache { public static Dictionary<string, int> Sizes = new(); }
