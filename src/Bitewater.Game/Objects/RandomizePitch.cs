using Bitewater.Engine;

namespace Bitewater.Game;

/// <summary>Gives each copy of a template its own voice: a random pitch for its audio source at its first frame.</summary>
public class RandomizePitch : Behaviour
{
    public float minPitch = 0.9f;
    public float maxPitch = 1.1f;

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Warning("RandomizePitch > no audio source on " + Name);
            return;
        }
        source.Pitch = Rand.Range(minPitch, maxPitch);
    }
}
