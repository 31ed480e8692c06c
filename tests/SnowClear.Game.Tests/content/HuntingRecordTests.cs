/*
 * Holds the animal kinds and rifles to tables of named rules and reports each breach as a line of
 * text. AnimalProblems and RifleProblems apply the rules to single records through Broken, look
 * for shared values through Repeated and then add checks on the whole list. One test expects no
 * problems from the game's own records. The others spoil one record at a time and expect the
 * matching line, which shows that the rules do catch faults.
 */
using System.Globalization;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Content;

/// <summary>A lint over the animal kinds and the rifles: what a new record must hold to show in the game.</summary>
[Collection("Statics")]
public class HuntingRecordTests
{
    /// <summary>
    /// Each predicate returns true for a good record, and the text completes a sentence after the
    /// record's name. The broken-record tests compare that text exactly, so a reworded rule must be
    /// changed there too.
    /// </summary>
    private static readonly (string Rule, Func<AnimalKind, bool> Holds)[] AnimalRules =
    [
        ("has a name and an object name", k => k.Name.Length > 0 && k.ObjectName.Length > 0),
        ("has a size", k => k.Scale > 0f),
        ("starts alive", k => k.HitPoints > 0f),
        ("lives in a pool slot below its corpses' offset", k => k.PoolSlot >= 1 && k.PoolSlot < HuntingHerd.CorpseOffset),
        ("has a head the rifle takes for a head shot", k => HuntingRifle.IsHeadZone(k.HeadZone)),
        ("comes into play", k => k.SpawnDraws >= 0 && (k.Grazes || k.SpawnDraws > 0)),
    ];

    /// <summary>
    /// Zip pairs each zoom step with the next: [3, 2] gives the pair (3, 2), which fails because 2
    /// is not greater. A single step gives no pairs and passes if it is above 1. The length is
    /// tested first, so an empty array fails without being indexed.
    /// </summary>
    private static readonly (string Rule, Func<RifleChoice, bool> Holds)[] RifleRules =
    [
        ("has a name", r => r.Name.Length > 0),
        ("reaches somewhere", r => r.GunRange > 0f),
        ("takes time between shots", r => r.FireInterval > 0f),
        ("has zoom steps that each magnify more", r => r.Magnifications.Length > 0 && r.Magnifications[0] > 1f
            && r.Magnifications.Zip(r.Magnifications.Skip(1)).All(p => p.Second > p.First)),
        ("has a picture that fits the panel", r => RiflePanel.Fits(r.Look)),
    ];

    public static List<string> AnimalProblems(IReadOnlyList<AnimalKind> kinds)
    {
        var problems = Broken(kinds, k => k.Name, AnimalRules);
        Repeated(problems, "name", kinds.Select(k => k.Name));
        Repeated(problems, "object name", kinds.Select(k => k.ObjectName));
        Repeated(problems, "pool slot", kinds.Select(k => k.PoolSlot.ToString(CultureInfo.InvariantCulture)));
        // A matter of the whole list, since a single kind may do without grazing as long as it has
        // spawn draws.
        if (!kinds.Any(k => k.Grazes))
        {
            problems.Add("no kind grazes in the herd");
        }
        if (!kinds.Any(k => k.SpawnDraws > 0))
        {
            problems.Add("no kind comes from the spawner");
        }
        // The head is looked for where the shots and the bullet camera look for it.
        TestHost.With(scene =>
        {
            foreach (var kind in kinds)
            {
                var deer = DeerModel.Build(scene, kind, null, default);
                // A missing child or a missing HitZone makes the chain null, and null differs from
                // the multiplier, so both are reported just like a zone with the wrong value.
                if (deer.Transform.Find(kind.HeadPath)?.SceneObject.GetComponent<HitZone>()?.DamageMultiplier != DeerModel.HeadMultiplier)
                {
                    problems.Add($"{kind.Name}: has its head zone on its model");
                }
            }
        });
        return problems;
    }

    /// <summary>
    /// Returns all problems instead of stopping at the first, so one run shows everything a new
    /// rifle lacks.
    /// </summary>
    public static List<string> RifleProblems(IReadOnlyList<RifleChoice> rifles)
    {
        var problems = Broken(rifles, r => r.Name, RifleRules);
        Repeated(problems, "name", rifles.Select(r => r.Name));
        if (rifles.Count == 0)
        {
            problems.Add("no rifle to choose");
        }
        return problems;
    }

    /// <summary>
    /// Goes record by record and, within each, in the order of the rules, so one record can give
    /// several lines. No record gives no line, which is why an empty rifle list has its own check.
    /// </summary>
    private static List<string> Broken<T>(IReadOnlyList<T> records, Func<T, string> name, (string Rule, Func<T, bool> Holds)[] rules)
        => [.. records.SelectMany(r => rules.Where(rule => !rule.Holds(r)).Select(rule => $"{name(r)}: {rule.Rule}"))];

    /// <summary>
    /// Gives one line for each repeated value however often it occurs, so three kinds in slot 1
    /// still read "pool slot 1 twice". Values are compared as text, and case matters.
    /// </summary>
    private static void Repeated(List<string> problems, string what, IEnumerable<string> values)
        => problems.AddRange(values.GroupBy(v => v).Where(g => g.Count() > 1).Select(g => $"{what} {g.Key} twice"));

    [Fact]
    public void TheForestsAnimalsAndRiflesPassTheLint()
    {
        Assert.Empty(AnimalProblems(AnimalKind.All));
        Assert.Empty(RifleProblems(RifleChoice.All));
    }

    /// <summary>
    /// Pairs a fault, which the test turns into a spoilt record, with the exact line the lint must
    /// give. A new fault needs a matching case in the switch, or the test throws.
    /// </summary>
    public static TheoryData<string, string> BrokenAnimals => new()
    {
        { "no size", "Doe: has a size" },
        { "no hit points", "Stag: starts alive" },
        { "slot among the corpses", "Stag: lives in a pool slot below its corpses' offset" },
        { "slot taken", "pool slot 1 twice" },
        { "name taken", "name Doe twice" },
        { "head the rifle misses", "Stag: has a head the rifle takes for a head shot" },
        { "head off the model", "Stag: has its head zone on its model" },
        { "never in play", "Stag: comes into play" },
        { "no grazers", "no kind grazes in the herd" },
    };

    [Theory]
    [MemberData(nameof(BrokenAnimals))]
    public void TheLintNamesWhatABrokenAnimalKindLacks(string fault, string problem)
    {
        var doe = AnimalKind.Doe;
        var stag = AnimalKind.Stag;
        // The with expressions make changed copies, so the shared Doe and Stag records stay whole
        // for other tests.
        AnimalKind[] kinds = fault switch
        {
            "no size" => [doe with { Scale = 0f }, stag],
            "no hit points" => [doe, stag with { HitPoints = 0f }],
            "slot among the corpses" => [doe, stag with { PoolSlot = HuntingHerd.CorpseOffset + 1 }],
            "slot taken" => [doe, stag with { PoolSlot = doe.PoolSlot }],
            "name taken" => [doe, stag with { Name = doe.Name }],
            "head the rifle misses" => [doe, stag with { HeadZone = "Skull" }],
            "head off the model" => [doe, stag with { HeadZone = "Neck/STAG_ Head" }],
            "never in play" => [doe, stag with { SpawnDraws = 0 }],
            "no grazers" => [doe with { Grazes = false }, stag],
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };
        // Looks for the line among all problems instead of expecting it alone, since one fault may
        // break more than one rule.
        Assert.Contains(problem, AnimalProblems(kinds));
    }

    public static TheoryData<string, string> BrokenRifles => new()
    {
        { "no range", "Scout carbine: reaches somewhere" },
        { "zoom that steps back", "Scout carbine: has zoom steps that each magnify more" },
        { "barrel off the picture", "Scout carbine: has a picture that fits the panel" },
        { "name taken", "name Hunter bolt-action twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenRifles))]
    public void TheLintNamesWhatABrokenRifleLacks(string fault, string problem)
    {
        var scout = RifleChoice.All[0];
        var broken = fault switch
        {
            "no range" => scout with { GunRange = 0f },
            "zoom that steps back" => scout with { Magnifications = [3f, 2f] },
            "barrel off the picture" => scout with { Look = scout.Look with { Barrel = 400 } },
            "name taken" => scout with { Name = RifleChoice.All[1].Name },
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };
        // The broken copy takes the place of the first rifle and the rest stay as they are. With
        // "name taken" it therefore clashes with the second rifle, which is still in the list.
        Assert.Contains(problem, RifleProblems([broken, .. RifleChoice.All.Skip(1)]));
    }
}
