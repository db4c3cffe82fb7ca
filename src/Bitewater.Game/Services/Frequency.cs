namespace Tovu;

/// <summary>The frequency rule of ads and the rating prompt: 0 never matches, 1 and -1 always, else every Nth count.</summary>
public static class Frequency
{
    public static bool Matches(int count, int frequency) => frequency != 0 && count % frequency == 0;
}
