namespace Bitewater.Engine;

/// <summary>Line breaking for labels: hard breaks at '\n', word wrap at spaces, over-long words split.</summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/>; with <paramref name="maxWidth"/> ≤ 0 only hard breaks apply.</summary>
    public static void Wrap(string text, float fontSize, float maxWidth, IUiTextMeasurer measure, List<string> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        foreach (var raw in text.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            if (maxWidth <= 0 || measure.MeasureWidth(paragraph, fontSize) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (measure.MeasureWidth(candidate, fontSize) <= maxWidth)
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0) lines.Add(current);
                current = word;
                // a word that does not fit a line by itself is cut where it must be
                while (current.Length > 1 && measure.MeasureWidth(current, fontSize) > maxWidth)
                {
                    int cut = current.Length - 1;
                    while (cut > 1 && measure.MeasureWidth(current[..cut], fontSize) > maxWidth) cut--;
                    lines.Add(current[..cut]);
                    current = current[cut..];
                }
            }
            lines.Add(current);
        }
    }

    public static float WidestLine(List<string> lines, float fontSize, IUiTextMeasurer measure)
    {
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, measure.MeasureWidth(l, fontSize));
        return w;
    }
}
