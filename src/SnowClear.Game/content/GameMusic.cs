using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Game.Content;

/// <summary>
/// The menu theme and the level loop, synthesized once per run, played by the main camera's
/// audio source on the music channel (the level dialogs stop and resume that source).
/// </summary>
public static class GameMusic
{
    private static readonly Lazy<AudioClip> s_menu = new(() => AudioSynth.MenuTheme());
    private static readonly Lazy<AudioClip> s_level = new(() => AudioSynth.LevelLoop());

    // Where the menu theme was, so walking from screen to screen does not start it over.
    private static float s_menuTime;

    public static AudioClip MenuTheme => s_menu.Value;
    public static AudioClip LevelLoop => s_level.Value;

    /// <summary>Gives the camera its music source (or turns its source into one), looping from when it is enabled.</summary>
    public static AudioSource Attach(SceneObject mainCamera, AudioClip clip, float volume = 1f)
    {
        var source = mainCamera.GetComponent<AudioSource>() ?? (AudioSource)mainCamera.AddComponent(new AudioSource());
        source.Clip = clip;
        source.Loop = true;
        source.Music = true;
        source.Volume = volume;
        source.PlayOnAwake = true;
        return source;
    }

    /// <summary>The menu theme on the camera, carried on from where the last menu screen left it.</summary>
    public static void AttachMenuTheme(SceneObject mainCamera)
    {
        Attach(mainCamera, MenuTheme);
        mainCamera.AddComponent<MenuThemePlace>();
    }

    internal static void ResetForTests() => s_menuTime = 0f;

    private sealed class MenuThemePlace : Script
    {
        protected override void Start()
        {
            if (GetComponent<AudioSource>() is { } source)
            {
                source.Time = s_menuTime;
            }
        }

        protected override void Update()
        {
            if (GetComponent<AudioSource>() is { IsPlaying: true } source)
            {
                s_menuTime = source.Time;
            }
        }
    }
}
