namespace Duskride.ContentGen.Audio;

/// <summary>
/// A Schroeder-Moorer room (eight damped combs into four all-passes per side, the right side's
/// delays a little longer for width). Enough to put the dry synth voices into a space.
/// </summary>
public static class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    /// <summary>Returns the wet signal for a mono send, as a left and a right buffer.</summary>
    public static (double[] Left, double[] Right) Wet(double[] send, double roomSize, double damping)
    {
        return (Side(send, roomSize, damping, 0), Side(send, roomSize, damping, StereoSpread));
    }

    private static double[] Side(double[] input, double feedback, double damping, int spread)
    {
        var output = new double[input.Length];
        foreach (var length in CombLengths)
        {
            var line = new double[length + spread];
            var index = 0;
            var store = 0.0;
            for (var i = 0; i < input.Length; i++)
            {
                var y = line[index];
                store = (y * (1 - damping)) + (store * damping);
                line[index] = (input[i] * 0.015) + (store * feedback);
                index = index + 1 == line.Length ? 0 : index + 1;
                output[i] += y;
            }
        }

        foreach (var length in AllpassLengths)
        {
            var line = new double[length + spread];
            var index = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var buffered = line[index];
                var x = output[i];
                line[index] = x + (buffered * 0.5);
                output[i] = buffered - x;
                index = index + 1 == line.Length ? 0 : index + 1;
            }
        }

        return output;
    }
}
