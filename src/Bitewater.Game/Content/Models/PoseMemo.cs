using System.Numerics;

namespace Bitewater.Game;

/// <summary>
/// The last few poses that a pose function wrote, by function, model and moment. A crowd walks in step (one clip
/// length, started together), so one design's walk at one moment is worked out once a frame and copied to the
/// rest, bit for bit what the function would have written. One set per thread: hosts may run side by side.
/// </summary>
static class PoseMemo
{
    const int Slots = 8;

    sealed class Entry
    {
        public ModelDesign? Design;
        public int Function;
        public float Time;
        public Vector3[] Positions = [];
        public Quaternion[] Rotations = [];
    }

    [ThreadStatic] static Entry[]? entries;
    [ThreadStatic] static int next;

    /// <summary>Writes the kept pose of <paramref name="function"/> for this design at this moment into <paramref name="pose"/>; false when none is kept.</summary>
    public static bool TryCopy(int function, ModelPose pose, float time)
    {
        var kept = entries;
        if (kept is null) return false;
        for (int i = 0; i < kept.Length; i++)
        {
            var e = kept[i];
            // NaN never matches: such a moment is always worked out
            if (e.Time != time || e.Function != function || !ReferenceEquals(e.Design, pose.Design)) continue;
            int parts = pose.Positions.Length;
            e.Positions.AsSpan(0, parts).CopyTo(pose.Positions);
            e.Rotations.AsSpan(0, parts).CopyTo(pose.Rotations);
            return true;
        }
        return false;
    }

    /// <summary>Keeps what <paramref name="function"/> just wrote into <paramref name="pose"/> at this moment, in place of the oldest kept.</summary>
    public static void Keep(int function, ModelPose pose, float time)
    {
        var kept = entries ??= CreateEntries();
        var e = kept[next];
        next = (next + 1) % Slots;
        int parts = pose.Positions.Length;
        // the looks differ in their number of parts: a slot only ever grows, so play allocates nothing once all have been seen
        if (e.Positions.Length < parts)
        {
            e.Positions = new Vector3[parts];
            e.Rotations = new Quaternion[parts];
        }
        pose.Positions.CopyTo(e.Positions, 0);
        pose.Rotations.CopyTo(e.Rotations, 0);
        e.Design = pose.Design;
        e.Function = function;
        e.Time = time;
    }

    static Entry[] CreateEntries()
    {
        var e = new Entry[Slots];
        for (int i = 0; i < Slots; i++) e[i] = new Entry { Time = float.NaN };
        return e;
    }
}
