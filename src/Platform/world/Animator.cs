using System.Numerics;

namespace Hearth.Platform;

/// <summary>
/// Named animation parameters (floats, bools and triggers) that behaviours set and the model code reads to move
/// the model's parts. Names may be hashed once with <see cref="StringToHash"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, bool> _bools = new();
    private readonly HashSet<int> _triggers = new();
    private readonly Dictionary<int, string> _names = new();

    /// <summary>Playback speed the model code multiplies its motion by.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised with the parameter's name whenever a value changes.</summary>
    public event Action<string>? ParameterChanged;

    public IEnumerable<string> ParameterNames => _names.Values;

    /// <summary>A stable hash of a parameter name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    private int Id(string name)
    {
        int id = StringToHash(name);
        _names.TryAdd(id, name);
        return id;
    }

    private void Changed(int id)
    {
        if (ParameterChanged != null && _names.TryGetValue(id, out var n)) ParameterChanged(n);
    }

    public void SetFloat(string name, float value) => SetFloat(Id(name), value);

    public void SetFloat(int id, float value)
    {
        if (_floats.TryGetValue(id, out var old) && old == value) return;
        _floats[id] = value;
        Changed(id);
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => SetBool(Id(name), value);

    public void SetBool(int id, bool value)
    {
        if (_bools.TryGetValue(id, out var old) && old == value) return;
        _bools[id] = value;
        Changed(id);
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;

    public void SetTrigger(string name)
    {
        int id = Id(name);
        if (_triggers.Add(id)) Changed(id);
    }

    public void ResetTrigger(string name) => _triggers.Remove(StringToHash(name));

    public bool IsTriggerSet(string name) => _triggers.Contains(StringToHash(name));

    /// <summary>True once after the trigger was set: the model code reacts and the trigger clears.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(StringToHash(name));
}
