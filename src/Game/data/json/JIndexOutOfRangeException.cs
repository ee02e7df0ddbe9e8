/*
 * Carries the rejected index and the element count it was checked against, both in the message and
 * as properties.
 */
namespace BriskPlugin.Data.Json;

/// <summary>An array index outside 0 … Count-1.</summary>
public class JIndexOutOfRangeException : JsonException
{
    public JIndexOutOfRangeException(int index, int count, string name)
        : base($"Index {index} out of array range! (count={count},name=\"{name}\")")
    {
        Index = index;
        Count = count;
    }

    public int Index { get; }

    public int Count { get; }
}
