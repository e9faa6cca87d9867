namespace Duskride.Desktop.Tests;

/// <summary>
/// Counts flashes in a series of luminance readings as WCAG 2.3.1 defines them: a flash is a pair of opposing changes
/// of relative luminance of 0.1 or more where the darker state is below 0.8. Returns the most in any one second.
/// </summary>
public static class FlashCount
{
    public static double MostPerSecond(IReadOnlyList<double> seconds, IReadOnlyList<double> luminance)
    {
        // A transition is a move of at least 0.1 away from the last extreme, in the direction opposite to the last one.
        var transitions = new List<double>();
        var extreme = luminance[0];
        var rising = 0;
        for (var i = 1; i < luminance.Count; i++)
        {
            var l = luminance[i];
            var darker = Math.Min(l, extreme);
            if (Math.Abs(l - extreme) >= 0.1 && darker < 0.8)
            {
                var dir = Math.Sign(l - extreme);
                if (dir != rising)
                    transitions.Add(seconds[i]);
                rising = dir;
                extreme = l;
            }
            else if (rising > 0 ? l > extreme : rising < 0 ? l < extreme : false)
            {
                extreme = l;
            }
        }
        var most = 0;
        for (var i = 0; i < transitions.Count; i++)
        {
            var n = 0;
            while (i + n < transitions.Count && transitions[i + n] - transitions[i] < 1.0)
                n++;
            most = Math.Max(most, n);
        }
        return most / 2.0;
    }
}
