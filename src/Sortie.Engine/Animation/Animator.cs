using Sortie.Engine.Core;
using Sortie.Engine.Time;

namespace Sortie.Engine.Animation;

/// <summary>
/// The parameters that pose a model: named booleans, floats, integers and triggers, read by the renderer
/// that draws the object. There is no state graph here; the renderer turns parameters into poses.
/// </summary>
/// <remarks>
/// Setting a name that does not exist yet creates it with the kind of the setter, so templates need not
/// declare their parameters. Reading a name that does not exist returns the default (false, 0) and creates
/// nothing. A name keeps its kind: using it as another kind throws. Setting an existing parameter
/// allocates nothing.
/// </remarks>
public sealed class Animator : Component
{
    // Looked up by a walk along the slots: a unit has a handful of parameters, and a dictionary a unit would be
    // three more objects for every soldier and enemy a battle makes.
    private Slot[] _slots = new Slot[4];
    private int _count;
    private float _speed = 1f;

    // The world's clock, kept as the animator wakes: reached through the object every frame, it cost a fetch of one
    // more scattered object for every unit of a battle.
    private Clock? _clock;

    /// <summary>Name of the controller (the set of poses) the renderer plays; resolved by the renderer.</summary>
    public string Controller { get; set; } = string.Empty;

    /// <summary>Playback speed of the animator's clock; 0 freezes it, 1 is normal.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed must be a finite number of at least 0.");
            }

            _speed = value;
        }
    }

    /// <summary>
    /// The animator's own clock in seconds: scaled time times <see cref="Speed"/>, advanced while the
    /// animator is enabled. Renderers phase their cycles on it.
    /// </summary>
    public double Time { get; private set; }

    /// <summary>How many parameters exist.</summary>
    public int ParameterCount => _count;

    /// <summary>A snapshot of the parameter at <paramref name="index"/>, in creation order.</summary>
    public AnimatorParameter GetParameter(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The animator has {_count} parameters.");
        }

        ref readonly var s = ref _slots[index];
        return new AnimatorParameter(s.Name, s.Kind, s.Bool, s.Float, s.Int, s.FireCount, s.LastFired);
    }

    /// <summary>Whether a parameter of this name exists, of any kind.</summary>
    public bool HasParameter(string name) => IndexOf(CheckName(name)) >= 0;

    public void SetBool(string name, bool value) => GetOrCreate(name, AnimatorParameterKind.Bool).Bool = value;

    public bool GetBool(string name) => Find(name, AnimatorParameterKind.Bool) is var i && i >= 0 && _slots[i].Bool;

    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Animator float '{name}' must be finite.");
        }

        GetOrCreate(name, AnimatorParameterKind.Float).Float = value;
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterKind.Float) is var i && i >= 0 ? _slots[i].Float : 0f;

    public void SetInteger(string name, int value) => GetOrCreate(name, AnimatorParameterKind.Integer).Int = value;

    public int GetInteger(string name) => Find(name, AnimatorParameterKind.Integer) is var i && i >= 0 ? _slots[i].Int : 0;

    /// <summary>
    /// Fires a trigger: it stays set until consumed or reset, its fire count goes up by one and its
    /// fire time becomes the animator's current <see cref="Time"/>.
    /// </summary>
    public void SetTrigger(string name)
    {
        ref var s = ref GetOrCreate(name, AnimatorParameterKind.Trigger);
        s.Bool = true;
        s.FireCount++;
        s.LastFired = Time;
    }

    /// <summary>Clears a trigger without consuming it; its fire count and time stay.</summary>
    public void ResetTrigger(string name)
    {
        var i = Find(name, AnimatorParameterKind.Trigger);
        if (i >= 0)
        {
            _slots[i].Bool = false;
        }
    }

    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterKind.Trigger) is var i && i >= 0 && _slots[i].Bool;

    /// <summary>True once per firing: returns whether the trigger was set and clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        var i = Find(name, AnimatorParameterKind.Trigger);
        if (i < 0 || !_slots[i].Bool)
        {
            return false;
        }

        _slots[i].Bool = false;
        return true;
    }

    /// <summary>How many times the trigger has been fired since the animator was made (0 if never).</summary>
    public int GetTriggerFireCount(string name) => Find(name, AnimatorParameterKind.Trigger) is var i && i >= 0 ? _slots[i].FireCount : 0;

    /// <summary>
    /// The animator <see cref="Time"/> at which the trigger was last fired, or negative infinity if never,
    /// so that <c>Time - GetTriggerLastFiredTime(name)</c> is the age of a one-shot pose.
    /// </summary>
    public double GetTriggerLastFiredTime(string name) =>
        Find(name, AnimatorParameterKind.Trigger) is var i && i >= 0 ? _slots[i].LastFired : double.NegativeInfinity;

    protected internal override void Awake() => _clock = World.Time;

    protected internal override void Update() => Time += (_clock ?? World.Time).DeltaTime * (double)_speed;

    protected internal override bool CanBeRenewed => true;

    /// <summary>No parameters again, the clock at 0; the slots already there are kept for the next ones.</summary>
    protected internal override void OnRenewed()
    {
        Array.Clear(_slots, 0, _count);
        _count = 0;
        _speed = 1f;
        Time = 0;
        Controller = string.Empty;
    }

    private static string CheckName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("An animator parameter needs a non-empty name.", nameof(name));
        }

        return name;
    }

    private int Find(string name, AnimatorParameterKind kind)
    {
        var i = IndexOf(CheckName(name));
        if (i < 0)
        {
            return -1;
        }

        if (_slots[i].Kind != kind)
        {
            throw KindMismatch(name, _slots[i].Kind, kind);
        }

        return i;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _count; i++)
        {
            if (string.Equals(_slots[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private ref Slot GetOrCreate(string name, AnimatorParameterKind kind)
    {
        var i = Find(name, kind);
        if (i < 0)
        {
            if (_count == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }

            i = _count++;
            _slots[i] = new Slot { Name = name, Kind = kind, LastFired = double.NegativeInfinity };
        }

        return ref _slots[i];
    }

    private InvalidOperationException KindMismatch(string name, AnimatorParameterKind actual, AnimatorParameterKind wanted) =>
        new($"Animator parameter '{name}' on '{SceneObjectOrNull?.Name}' is a {actual}, not a {wanted}.");

    private struct Slot
    {
        public string Name;
        public AnimatorParameterKind Kind;
        public bool Bool;
        public float Float;
        public int Int;
        public int FireCount;
        public double LastFired;
    }
}
