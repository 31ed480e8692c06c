/*
 * Guards the starting values of the static fields in GlobalScripts and the reset that other tests
 * rely on. A second copy of the game assembly in its own load context supplies values no test has
 * changed, which are checked against the expected defaults and then against the fields after
 * ResetForTests.
 */
using System.Reflection;
using System.Runtime.Loader;
using SnowClear.Game.State;

namespace SnowClear.Game.Tests.State;

[Collection("Statics")]
public class GlobalScriptsTests
{
    private static readonly FieldInfo[] s_members = typeof(GlobalScripts).GetFields(BindingFlags.Public | BindingFlags.Static);

    [Fact]
    public void AFreshProcessStartsWithTheDocumentedDefaults()
    {
        // A second copy of the game assembly gives the first-use values, untouched by other tests.
        var context = new AssemblyLoadContext("fresh", isCollectible: true);
        try
        {
            // A type loaded in another context has its own static fields. Were it the same type,
            // changes by earlier tests would leak in.
            var fresh = context.LoadFromAssemblyPath(typeof(GlobalScripts).Assembly.Location).GetType(typeof(GlobalScripts).FullName!)!;
            Assert.NotSame(typeof(GlobalScripts), fresh);
            object? Read(string name) => fresh.GetField(name)!.GetValue(null);

            Assert.Equal(1, Read(nameof(GlobalScripts.CurrLevelIndex)));
            Assert.Equal(2, Read(nameof(GlobalScripts.DriveSetting)));
            Assert.Equal(0, Read(nameof(GlobalScripts.tweenCheck)));
            var trueByDefault = new[] { nameof(GlobalScripts.bucketEmpty), nameof(GlobalScripts.TruckisEmpty) };
            foreach (var f in s_members.Where(f => f.FieldType == typeof(bool)))
            {
                // Covers each public static bool: true is expected for the two listed names and
                // false for the rest, so a new field that starts as true must be added to the
                // list.
                Assert.True(trueByDefault.Contains(f.Name) == (bool)Read(f.Name)!, $"{f.Name} has the wrong default");
            }

            // The test-only reset restores exactly those values.
            GlobalScripts.CurrLevelIndex = 7;
            GlobalScripts.bucketEmpty = false;
            GlobalScripts.BoomAudioGoingUp = true;
            GlobalScripts.ResetForTests();
            foreach (var f in s_members)
            {
                Assert.True(Equals(f.GetValue(null), Read(f.Name)), $"{f.Name} is not reset to its default");
            }
        }
        finally
        {
            context.Unload();
        }
    }
}
