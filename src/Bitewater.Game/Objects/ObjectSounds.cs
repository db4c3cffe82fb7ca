using System.Numerics;
using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>
/// Where the world objects' sounds go. The sound manager does not choose collision sounds or rate-limit
/// one-shots yet: until it does, a hit plays nothing of its own and a splash plays straight at its place.
/// </summary>
internal static class ObjectSounds
{
    /// <summary>The collision sound of <paramref name="collider"/>'s material at a contact point.</summary>
    public static void Collision(SoundManager? sound, Collider? collider, Vector3 point)
    {
        // chosen by the sound manager from the collider's material once it knows the materials
    }

    /// <summary>A splash clip at a place, through the rate-limited player.</summary>
    public static void Limited(SoundManager? sound, AudioClip clip, Vector3 position) =>
        AudioSource.PlayClipAtPoint(clip, position);
}
