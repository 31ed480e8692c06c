using System.Reflection;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Flow;

/// <summary>Opens and closes the About card over the main menu; Esc closes it while it is on top.</summary>
public sealed class AboutPanel : Script
{
    public SceneObject? panel;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The version the build stamped on the game, with the first digits of its commit when it has one.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(AboutPanel).Assembly;
            string stamped = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "0";
            int plus = stamped.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0)
            {
                return stamped;
            }
            string commit = stamped[(plus + 1)..];
            return $"{stamped[..plus]} ({(commit.Length > 7 ? commit[..7] : commit)})";
        }
    }

    public void Open() => panel?.SetActive(true);

    public void Close() => panel?.SetActive(false);

    protected override void Update()
    {
        if (IsOpen && Input.GetKeyDown(KeyCode.Escape) && Runtime.Ui.KeysReach(panel))
        {
            Close();
        }
    }
}
