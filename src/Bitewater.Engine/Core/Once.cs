namespace Bitewater.Engine;

/// <summary>
/// Publishes lazily built shared content (models, art, clips) once. Hosts run side by side on several threads,
/// so two may build the same thing at the same moment: both then get the first one stored, and code that compares
/// by identity (a widget's texture against the theme's) never sees two copies.
/// </summary>
public static class Once
{
    /// <summary>Stores <paramref name="value"/> if <paramref name="field"/> is still empty; returns what is stored.</summary>
    public static T Publish<T>(ref T? field, T value) where T : class =>
        Interlocked.CompareExchange(ref field, value, null) ?? value;
}
