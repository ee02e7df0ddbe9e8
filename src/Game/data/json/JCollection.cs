using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace BriskPlugin.Data.Json;

/// <summary>A container node: an object or an array. Enumerating it yields its member nodes.</summary>
public abstract class JCollection : JToken, IEnumerable<JToken>
{
    private protected JCollection(JType type) : base(type) { }

    public abstract override int Count { get; }

    public override JCollection AsCollection() => this;

    public override JCollection? GetCollection() => this;

    [return: NotNullIfNotNull(nameof(def))]
    public override JCollection? OptCollection(JCollection? def) => this;

    /// <summary>
    /// Walks a dotted path: each segment is a key of an object or an index of an array. Stepping out of
    /// the containers (onto a value or a missing key) gives a fresh <see cref="JNone"/> named by that segment.
    /// </summary>
    public override JToken Get(string path)
    {
        JToken current = this;
        foreach (var segment in path.Split('.'))
        {
            if (current is not JCollection) return new JNone(segment);
            current = current[segment];
        }
        return current;
    }

    public abstract IEnumerator<JToken> GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
