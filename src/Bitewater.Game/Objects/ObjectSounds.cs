using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Where the world objects' sounds go: through the sound manager, which picks and paces them.</summary>
internal static class ObjectSounds
{
    /// <summary>The collision sound of <paramref name="collider"/>'s material at a contact point.</summary>
    public static void Collision(SoundManager? sound, Collider? collider, Vector3 point)
    {
        if (sound.IsAlive()) sound.GenerateSoundForCollider(collider, point);
    }

    /// <summary>A splash clip at a place, through the rate-limited player (straight out without a manager).</summary>
    public static void Limited(SoundManager? sound, AudioClip clip, Vector3 position)
    {
        if (sound.IsAlive()) sound.PlaySoundLimited(clip, position);
        else AudioSource.PlayClipAtPoint(clip, position);
    }
}
