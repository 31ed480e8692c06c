/*
 * Guards the rule that each mutable static of the game either belongs to a class in
 * RunStaticsRegistry or stands in the allowed list with a reason. Reflection finds the fields, and
 * the registry then says which of them RunStatics.Reset must bring back and ReplayStatics must
 * carry. Two extra load contexts help: DesktopCopy reads the executable so that its statics are
 * checked too, and FreshCopy loads the game and platform a second time to show untouched starting
 * values. The tests write odd values into the real statics of this process, so Dispose resets them
 * after each test.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using SnowClear.Game.Flow;
using SnowClear.Game.Hunting;
using SnowClear.Game.Replay;
using SnowClear.Game.Run;
using SnowClear.Game.Services;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Run;

/// <summary>The one registry of run-long statics: complete, reset to a fresh process's values, and carried by a replay.</summary>
[Collection("Statics")]
public sealed class RunStaticsTests : IDisposable
{
    /// <summary>
    /// Takes private statics as well as public ones, and only those the type itself declares, so a
    /// field is reported under the class that owns it.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Mutable statics that are no run state, each with why.</summary>
    private static readonly Dictionary<string, string> s_allowed = new()
    {
        ["SnowClear.Game.Content.Hunting.DeerModel.s_cry"] = "sound synthesized on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.DeerModel.s_step"] = "sound synthesized on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.DeerModel.s_thud"] = "sound synthesized on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.DeerModel.s_clips"] = "animation clips made on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.DeerModel.s_fall"] = "the corpse's clip made on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.HareModel.s_clips"] = "animation clips made on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.HunterBuilder.s_shot"] = "sound synthesized on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.HunterBuilder.s_bolt"] = "sound synthesized on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.HunterBuilder.s_step"] = "sound synthesized on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.HunterBuilder.s_impact"] = "sound synthesized on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.HuntingHud.s_lens"] = "scope texture made on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.HuntingHud.s_binoculars"] = "binoculars texture made on first use, the same for every run",
        ["SnowClear.Game.Content.Hunting.DeerModel.s_snort"] = "sound synthesized on first use, the same for every run",
        ["SnowClear.Game.Content.Gameplay.GameplayEffects.s_snowman"] = "mesh built on first use, the same for every run",
        ["SnowClear.Game.Machines.TerrainBrush.t_block"] = "a thread's scratch block, filled before every read",
        ["SnowClear.Desktop.DesktopHost.BuildList"] = "the scenes the executable can load, fixed before anything plays",
        ["SnowClear.Desktop.DesktopHost.Launch"] = "the command line of this launch, set by the host that runs it",
        ["SnowClear.Game.State.Words.s_table"] = "the texts' language, chosen at start or in Settings; no play reads it",
        ["SnowClear.Game.State.Words.s_current"] = "the texts' language, chosen at start or in Settings; no play reads it",
        ["SnowClear.Game.State.Words.SystemLocale"] = "the environment's locale, set by the host before anything plays",
        ["SnowClear.Game.State.Words.Forced"] = "the command line's --language, set by the host before anything plays",
        ["SnowClear.Game.Flow.SettingsMenu.reopenAfterLanguage"] = "a menu built again in a new language opens its settings; spent at once, nothing of play",
        ["SnowClear.Desktop.Audio.AlsaErrors._caught"] = "ALSA's lines while the sound device opens, handed to the log at once; nothing of play",
    };

    /// <summary>
    /// xUnit makes a new instance for each test and for each row of the theory, so this runs after
    /// every one of them, a failed one included. Without it the odd values would reach the next
    /// tests in the Statics collection.
    /// </summary>
    public void Dispose() => RunStatics.Reset();

    [Fact]
    public void Every_mutable_static_is_registered_or_allowed()
    {
        // Registration goes by class: one entry covers all mutable statics of that class, while
        // the allowed list names single fields.
        var registered = RunStaticsRegistry.Classes.Select(c => c.Type).ToHashSet();
        var desktop = DesktopCopy.Open();
        try
        {
            // The executable joins in only when a build of it was found; otherwise the two
            // assemblies already loaded are checked alone.
            Assembly[] assemblies = [typeof(GameRuntime).Assembly, typeof(RunStatics).Assembly, .. desktop is null ? [] : new[] { desktop.Executable }];
            var unknown = new List<string>();
            var seen = new HashSet<string>();
            foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => !CompilerMade(t)))
            {
                foreach (var field in type.GetFields(Statics).Where(Mutable))
                {
                    string name = $"{type.FullName}.{MemberName(field)}";
                    // Noted before the check, and for registered classes too, so that the stale
                    // check below knows each mutable static that exists.
                    seen.Add(name);
                    if (!registered.Contains(type) && !s_allowed.ContainsKey(name))
                    {
                        unknown.Add(name);
                    }
                }
            }

            Assert.True(unknown.Count == 0, string.Join("\n", unknown.Select(n =>
                $"{n} is a mutable static of no registered class: add its class to RunStaticsRegistry.Classes "
                + "(src/SnowClear.Game/run/RunStaticsRegistry.cs) with how it goes back to a fresh start, or, for a constant "
                + "or a cache no play changes, add it with the reason to s_allowed in tests/SnowClear.Game.Tests/run/RunStaticsTests.cs.")));
            // Without the executable's build its entries go unchecked.
            var stale = s_allowed.Keys.Where(n => !seen.Contains(n) && (desktop != null || !n.StartsWith("SnowClear.Desktop.", StringComparison.Ordinal)));
            // An allowed entry whose field is gone, renamed or made readonly fails the test as
            // well, so a reason cannot outlive the field it was written for.
            Assert.Empty(stale);
        }
        finally
        {
            desktop?.Unload();
        }
    }

    [Fact]
    public void Reset_gives_every_registered_static_the_value_of_a_fresh_process()
    {
        // A second copy of the assemblies, whose statics nothing has touched.
        var fresh = new FreshCopy();
        try
        {
            foreach (var field in RegisteredFields())
            {
                // The odd value is made from the fresh one and not from the current one. Were a
                // bool true at a fresh start and false now, flipping the current value would give
                // true, and a reset that skipped the field would go unnoticed. An int that starts
                // at 1 becomes 8, and a null reference to a concrete class gets an object made
                // without running a constructor.
                field.SetValue(null, Odd(field.FieldType, fresh.Field(field).GetValue(null), field.GetValue(null)));
            }
            // These three show that the loop did change the real statics: two null references now
            // hold objects and a true flag is false. Otherwise the checks after Reset could pass
            // on values nobody had touched.
            Assert.NotNull(ServiceRuntime.Current);
            Assert.NotNull(LevelManger.Inatance);
            Assert.False(CharacterDamage.alive);

            RunStatics.Reset();

            Assert.Null(ServiceRuntime.Current);
            Assert.Null(LevelManger.Inatance);
            Assert.Equal(1, GlobalScripts.CurrLevelIndex);
            Assert.True(CharacterDamage.alive);
            Assert.True(RifleHud.Visible);
            Assert.False(TimeController.isTimeOver);
            foreach (var field in RegisteredFields())
            {
                // Reading a field of the copy runs that class's static initializers there, which
                // yields the value a new process would begin with.
                object? start = fresh.Field(field).GetValue(null);
                object? reset = field.GetValue(null);
                string name = $"{field.DeclaringType!.Name}.{MemberName(field)}";
                // Plain values are compared as text. References are compared only by being null or
                // not, since an object from the copy has a type of another load context and cannot
                // equal one from here.
                Assert.True(Plain(field.FieldType) ? Text(start) == Text(reset) : (start == null) == (reset == null),
                    $"{name} resets to {Text(reset)}, a fresh start has {Text(start)}");
            }
        }
        finally
        {
            fresh.Unload();
        }
    }

    [Fact]
    public void Capture_then_restore_brings_back_every_plain_value()
    {
        // Starts from the reset state, so that the captures do not depend on which test ran
        // before.
        RunStatics.Reset();
        var start = ReplayStatics.Capture();
        foreach (var field in RegisteredFields().Where(f => Plain(f.FieldType)))
        {
            field.SetValue(null, Odd(field.FieldType, field.GetValue(null), field.GetValue(null)));
        }
        var played = ReplayStatics.Capture();
        // The keys must match in order as well as in name, because Zip below pairs the two
        // captures by position.
        Assert.Equal(start.Select(kv => kv.Key), played.Select(kv => kv.Key));
        // Each plain static was changed above, so a captured value that stayed the same would be
        // one that Capture does not read from its field.
        Assert.All(start.Zip(played), p => Assert.NotEqual(p.First.Value, p.Second.Value));

        RunStatics.Reset();
        // The reset lies between the two so that the played values are really gone; otherwise a
        // Restore that did nothing would pass.
        Assert.Equal(start, ReplayStatics.Capture());
        ReplayStatics.Restore(played);

        Assert.Equal(played, ReplayStatics.Capture());
    }

    /// <summary>Names a replay file carries; renaming one would leave older files' values unread.</summary>
    [Theory]
    [InlineData("GlobalScripts.CurrLevelIndex")]
    [InlineData("GlobalScripts.DriveSetting")]
    [InlineData("GameManager1.advertsThisRun")]
    [InlineData("GameDialogs.rateUsFlag")]
    [InlineData("MainMenu.mainmenufirst")]
    [InlineData("TimeController.isTimeOver")]
    [InlineData("MissionSelection.levelLoaded")]
    [InlineData("rotationScript.tyresCheck")]
    [InlineData("BackToMainMenuAd.isBack")]
    [InlineData("PanelAds.levelAdvertShown")]
    [InlineData("SplashScreen.askAgain")]
    [InlineData("FPSInputControllerMobile.bulletCount")]
    [InlineData("RifleHud.Visible")]
    [InlineData("CharacterDamage.alive")]
    [InlineData("CharacterDamage.actioncam")]
    [InlineData("DestroyObject1.Playcheck")]
    [InlineData("BulletImpact.ImpactReady")]
    [InlineData("LevelProgress.ShowNewestCard")]
    [InlineData("LevelProgress.LastFailure")]
    [InlineData("GameMusic.s_menuTime")]
    public void A_replay_names_each_value_by_class_and_member(string name)
    {
        // Only the keys matter here, so the values the statics hold at this moment make no
        // difference.
        var names = ReplayStatics.Capture().Select(kv => kv.Key).ToList();
        Assert.Contains(name, names);
        // Keys bear the class name without its namespace, so two registered classes with the same
        // name and member would clash; just one match is allowed.
        Assert.Single(names, name);
    }

    /// <summary>
    /// Evaluated anew for each loop. The filter looks at how a field is declared and not at its
    /// value, so the loops may write to the fields while they walk them.
    /// </summary>
    private static IEnumerable<FieldInfo> RegisteredFields()
        => RunStaticsRegistry.Classes.SelectMany(c => c.Type.GetFields(Statics)).Where(Mutable);

    /// <summary>
    /// A const is literal and a static readonly is init-only, and both are left out. The field
    /// alone decides, not whether the object it refers to can change.
    /// </summary>
    private static bool Mutable(FieldInfo f) => !f.IsLiteral && !f.IsInitOnly;

    /// <summary>
    /// Lambdas and similar constructs make types with '&lt;' in their names, whose statics are
    /// caches that no source line declares. A type nested inside such a type counts as made by the
    /// compiler too, hence the walk outwards.
    /// </summary>
    private static bool CompilerMade(Type t)
        => t.Name.Contains('<') || t.IsDefined(typeof(CompilerGeneratedAttribute)) || (t.DeclaringType is { } outer && CompilerMade(outer));

    /// <summary>An auto-property's backing field goes by the property's name.</summary>
    private static string MemberName(FieldInfo f)
        => f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;

    /// <summary>
    /// The kinds whose values are compared and changed one by one. Odd turns the same kinds and
    /// hands any other value back as it is, so a further kind has to be added in both places.
    /// </summary>
    private static bool Plain(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(string) || t.IsEnum;

    /// <summary>
    /// The invariant culture keeps 2.5 the same text on any machine. Text also lets an enum value
    /// from the fresh copy match by name, although its type is a different one there.
    /// </summary>
    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";

    /// <summary>
    /// A value other than <paramref name="from"/>: each plain value turned, a null reference pointed
    /// at an object; any other reference keeps <paramref name="current"/>.
    /// </summary>
    private static object? Odd(Type type, object? from, object? current) => from switch
    {
        bool b => !b,
        int i => i + 7,
        float f => f + 2.5f,
        string s => s + "~",
        Enum e => Enum.GetValues(type).Cast<object>().First(v => Text(v) != Text(e)),
        null when type == typeof(string) => "~",
        null when !type.IsAbstract && !type.IsInterface => RuntimeHelpers.GetUninitializedObject(type),
        _ => current,
    };

    /// <summary>
    /// The game's executable, as built for the replay checks, read beside this test's assemblies:
    /// what this folder holds comes from here, the rest (Raylib) from the executable's own.
    /// </summary>
    private sealed class DesktopCopy(string path) : AssemblyLoadContext("desktop", isCollectible: true)
    {
        /// <summary>
        /// Finds the executable's own dependencies from the description its build leaves beside it.
        /// </summary>
        private readonly AssemblyDependencyResolver _resolver = new(path);

        /// <summary>Null when there is no such build to read.</summary>
        public static DesktopCopy? Open()
        {
            string path = Replays.Checker();
            // Only a managed .dll can be loaded and searched for types, so any other path is
            // treated like a missing build.
            if (!path.EndsWith(".dll", StringComparison.Ordinal) || !File.Exists(path))
            {
                return null;
            }
            var copy = new DesktopCopy(path);
            copy.Executable = copy.LoadFromAssemblyPath(path);
            return copy;
        }

        /// <summary>
        /// Filled in by Open straight after construction, since the context has to exist before it
        /// can load anything.
        /// </summary>
        public Assembly Executable { get; private set; } = null!;

        /// <summary>
        /// Returning null leaves the assembly to the default context, so the executable shares the
        /// game and platform types these tests already use. An assembly found only beside the
        /// executable is loaded from there, and one found in neither place is left to the default
        /// context as well.
        /// </summary>
        protected override Assembly? Load(AssemblyName name)
            => File.Exists(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) ? null
                : _resolver.ResolveAssemblyToPath(name) is { } found ? LoadFromAssemblyPath(found) : null;
    }

    /// <summary>A second copy of the game and platform assemblies: their statics as a fresh process has them.</summary>
    private sealed class FreshCopy() : AssemblyLoadContext("fresh", isCollectible: true)
    {
        public FieldInfo Field(FieldInfo field)
        {
            // Loads by name through the override below, then looks up the same type by its full
            // name inside the copy.
            var type = LoadFromAssemblyName(field.DeclaringType!.Assembly.GetName()).GetType(field.DeclaringType.FullName!)!;
            // Were the copy to hand back the type already in use, each field would be compared
            // with itself and the reset test would prove nothing.
            Assert.NotSame(field.DeclaringType, type);
            return type.GetField(field.Name, Statics)!;
        }

        /// <summary>
        /// Only these two assemblies are loaded a second time. The runtime's own stay shared, so an
        /// int or a string read from the copy has the same type as one read here.
        /// </summary>
        protected override Assembly? Load(AssemblyName name)
            => name.Name is "SnowClear.Game" or "SnowClear.Platform" ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }
}
