using System.Numerics;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Platform.Runtime;

public sealed partial class GameRuntime
{
    /// <summary>Every playing sound; a backend pulls its mix, tests and tools read it.</summary>
    public AudioSystem Audio { get; }

    /// <summary>A one-shot at a point in the world, heard from the main camera.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) => Audio.PlayClipAtPoint(clip, position, volume);
}
