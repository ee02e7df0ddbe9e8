namespace Hearth.Platform;

/// <summary>
/// What belongs to one run of the engine rather than to the process: the game's single instances, its
/// registries, its clock, its texts. Each piece is one object keyed by its type, made on first ask and gone with
/// the engine, so two engines in one process (two tests side by side) never see each other's.
/// </summary>
public sealed class RunState
{
    private readonly Dictionary<Type, object> _items = new();

    /// <summary>The run's piece of type <typeparamref name="T"/>, made on first ask.</summary>
    public T Get<T>() where T : class, new()
    {
        lock (_items)
        {
            if (_items.TryGetValue(typeof(T), out var item)) return (T)item;
            var made = new T();
            _items[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The run's piece of type <typeparamref name="T"/>, or null when none was made or placed.</summary>
    public T? Find<T>() where T : class
    {
        lock (_items) return _items.TryGetValue(typeof(T), out var item) ? (T)item : null;
    }

    /// <summary>Places the run's piece of type <typeparamref name="T"/> (a test's fake, the newest single instance); null takes it away.</summary>
    public void Set<T>(T? value) where T : class
    {
        lock (_items)
        {
            if (value is null) _items.Remove(typeof(T));
            else _items[typeof(T)] = value;
        }
    }

    /// <summary>Takes the piece away only while it is still <paramref name="value"/> (a newer one stays).</summary>
    public void Remove<T>(T value) where T : class
    {
        lock (_items)
        {
            if (_items.TryGetValue(typeof(T), out var item) && ReferenceEquals(item, value)) _items.Remove(typeof(T));
        }
    }

    /// <summary>
    /// The current engine's piece of type <typeparamref name="T"/>. With no engine running there is no run to keep
    /// it: the answer is a fresh piece that nothing keeps, so reads see the defaults and writes go nowhere.
    /// </summary>
    public static T Of<T>() where T : class, new() => Engine.Current?.RunState.Get<T>() ?? new T();
}
