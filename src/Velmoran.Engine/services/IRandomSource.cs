namespace Velmoran.Engine;

/// <summary>Uniform random numbers: integers over half-open ranges, reals over closed ranges.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer from <paramref name="min"/> up to but not including <paramref name="max"/>; <paramref name="min"/> when the range is empty.</summary>
    int Range(int min, int max);

    /// <summary>Fills <paramref name="destination"/> with what as many calls of <see cref="Range(int, int)"/> give, in order.</summary>
    void Ranges(int min, int max, Span<int> destination)
    {
        for (var k = 0; k < destination.Length; k++)
        {
            destination[k] = Range(min, max);
        }
    }

    /// <summary>A uniform real from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    float Range(float min, float max);
}
