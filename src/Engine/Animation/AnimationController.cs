namespace Brelt.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimationGraph"/> on the objects below its own: it starts in the graph's
/// default state, takes a transition when one of its triggers is set (or when the state's clip ends), and runs in
/// the animation phase on scaled time times <see cref="Speed"/>. A trigger stays set until a transition uses it.
/// Disabled, it stands still and its pose stays; enabled again, it goes on where it stopped. Event calls go to the
/// first component of this object with a public method of the event's name and no parameters.
/// </summary>
public sealed class AnimationController : Behaviour, IAnimated, IPlaybackOwner
{
    private AnimationGraph? _graph;
    private float _speed = 1f;
    private bool _unscaledTime;

    [NonSerialized] private int _slot = -1;
    [NonSerialized] private bool _started;
    [NonSerialized] private bool[] _pending = [];
    [NonSerialized] private PoseMixer? _mixer;
    [NonSerialized] private BoundClip?[]? _clips;
    [NonSerialized] private int _version;
    [NonSerialized] private int _state;
    [NonSerialized] private float _time;
    [NonSerialized] private bool _fresh;
    [NonSerialized] private int _previous = -1;
    [NonSerialized] private float _previousTime;
    [NonSerialized] private bool _previousFresh;
    [NonSerialized] private float _fadeElapsed;
    [NonSerialized] private float _fadeDuration;

    /// <summary>The graph played; setting it starts again from its default state.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value))
                return;
            _graph = value;
            _started = false;
            _clips = null;
            _version++;
        }
    }

    /// <summary>Multiplies the time of every state (1 normal, 100 to run through a show at once); below 0 counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f ? value : 0f;
    }

    /// <summary>Runs on real time, ignoring the time scale; default false (scaled game time).</summary>
    public bool UnscaledTime
    {
        get => _unscaledTime;
        set => _unscaledTime = value;
    }

    /// <summary>The name of the state playing (the one fading in during a transition); empty without a graph.</summary>
    public string CurrentState
    {
        get
        {
            if (!EnsureStarted())
                return "";
            return _graph!.States[_state].Name;
        }
    }

    /// <summary>Seconds into the current state's clip (a looping clip wraps).</summary>
    public float StateTime => EnsureStarted() ? _time : 0f;

    /// <summary>True while a transition cross-fades from the previous state.</summary>
    public bool IsInTransition => _previous >= 0;

    /// <summary>The identifier of a trigger or state name: equal names give equal identifiers, in every run.</summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over the UTF-16 units: stable across processes, unlike string.GetHashCode.
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash ^= ch;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>Sets a trigger by name. An unknown name is logged as a warning and does nothing.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterId(name), name, true);

    /// <summary>Sets a trigger by its identifier (see <see cref="ParameterId"/>).</summary>
    public void SetTrigger(int id) => SetTrigger(id, null, true);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => SetTrigger(ParameterId(name), name, false);

    public void ResetTrigger(int id) => SetTrigger(id, null, false);

    /// <summary>True when the trigger is set and waits for a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        var i = TriggerIndex(ParameterId(name));
        return i >= 0 && _graph!.Triggers[i] == name && _pending[i];
    }

    /// <summary>Jumps to the named state at its start, without a cross-fade; playing the current state starts it again.</summary>
    public void Play(string state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Play(ParameterId(state), state);
    }

    /// <summary>Jumps to the state whose name has the identifier <paramref name="stateId"/>.</summary>
    public void Play(int stateId) => Play(stateId, null);

    private void Play(int stateId, string? name)
    {
        if (!EnsureStarted())
        {
            Log.Error($"The animation controller on '{Name}' has no graph to play '{name ?? stateId.ToString()}' from.", this);
            return;
        }
        var ids = _graph!.StateIds;
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] == stateId && (name is null || _graph.States[i].Name == name))
            {
                Enter(i, 0f);
                return;
            }
        }
        Log.Error($"The animation graph '{AnimationAssetError.Describe(_graph)}' of '{Name}' has no state {(name is null ? $"with identifier {stateId}" : $"'{name}'")}.", this);
    }

    private void SetTrigger(int id, string? name, bool on)
    {
        if (!EnsureStarted())
        {
            Log.Warning($"The animation controller on '{Name}' has no graph; trigger '{name ?? id.ToString()}' is ignored.", this);
            return;
        }
        var i = TriggerIndex(id);
        // A name is compared too: another name with the same identifier must not set this trigger.
        if (i >= 0 && name is not null && _graph!.Triggers[i] != name)
            i = -1;
        if (i < 0)
        {
            Log.Warning($"The animation graph '{AnimationAssetError.Describe(_graph!)}' of '{Name}' has no trigger {(name is null ? $"with identifier {id}" : $"'{name}'")}.", this);
            return;
        }
        _pending[i] = on;
    }

    private int TriggerIndex(int id)
    {
        if (!EnsureStarted())
            return -1;
        var ids = _graph!.TriggerIds;
        for (var i = 0; i < ids.Length; i++)
            if (ids[i] == id)
                return i;
        return -1;
    }

    int IAnimated.AnimationSlot
    {
        get => _slot;
        set => _slot = value;
    }

    bool IPlaybackOwner.StillPlaying(int version) => version == _version && IsActiveAndEnabled;

    protected override void OnEnable() => AnimationSystem.Register(this);

    protected override void OnDisable() => AnimationSystem.Unregister(this);

    void IAnimated.Animate(float scaledDelta, float unscaledDelta)
    {
        if (!EnsureStarted())
            return;
        var graph = _graph!;
        var clips = _clips ??= BindClips(graph);
        var delta = (_unscaledTime ? unscaledDelta : scaledDelta) * _speed;
        TakeTriggeredTransition(graph);
        var version = _version;
        if (ClipTimeline.Advance(clips[_state], ref _time, ref _fresh, delta * graph.States[_state].Speed, this, version, out var ended)
            && AdvancePrevious(graph, clips, delta, version)
            && ended > 0)
            TakeEndTransition(graph);
        var mixer = _mixer!;
        var weight = 1f;
        if (_previous >= 0)
        {
            weight = _fadeElapsed / _fadeDuration;
            if (clips[_previous] is { } previous)
                mixer.Add(previous, ClipTimeline.SampleTime(previous, _previousTime), 1f - weight);
        }
        if (clips[_state] is { } current)
            mixer.Add(current, ClipTimeline.SampleTime(current, _time), weight);
        mixer.Write();
    }

    private bool AdvancePrevious(AnimationGraph graph, BoundClip?[] clips, float delta, int version)
    {
        if (_previous < 0)
            return true;
        if (!ClipTimeline.Advance(clips[_previous], ref _previousTime, ref _previousFresh, delta * graph.States[_previous].Speed, this, version, out _))
            return false;
        _fadeElapsed += delta;
        if (_fadeElapsed >= _fadeDuration)
            _previous = -1;
        return true;
    }

    private void TakeTriggeredTransition(AnimationGraph graph)
    {
        var routes = graph.Routes;
        // Transitions from any state are asked first, then those of the current state, each in authored order.
        for (var pass = 0; pass < 2; pass++)
        {
            var from = pass == 0 ? -1 : _state;
            foreach (var r in routes)
            {
                if (r.From != from || r.Trigger < 0 || !_pending[r.Trigger])
                    continue;
                _pending[r.Trigger] = false;
                // Asking for the state that already plays (Walk while walking) keeps it going.
                if (from < 0 && r.To == _state)
                    return;
                Enter(r.To, r.Duration);
                return;
            }
        }
    }

    private void TakeEndTransition(AnimationGraph graph)
    {
        foreach (var r in graph.Routes)
        {
            if (r.From == _state && r.Trigger < 0)
            {
                Enter(r.To, r.Duration);
                return;
            }
        }
    }

    private void Enter(int state, float fade)
    {
        _version++;
        if (fade > 0f)
        {
            _previous = _state;
            _previousTime = _time;
            _previousFresh = _fresh;
            _fadeElapsed = 0f;
            _fadeDuration = fade;
        }
        else
        {
            _previous = -1;
        }
        _state = state;
        _time = 0f;
        _fresh = true;
    }

    private bool EnsureStarted()
    {
        if (_started)
            return true;
        if (_graph is null)
            return false;
        _graph.Prepare();
        _pending = new bool[_graph.Triggers.Count];
        _started = true;
        _previous = -1;
        _state = _graph.DefaultIndex;
        _time = 0f;
        _fresh = true;
        return true;
    }

    private BoundClip?[] BindClips(AnimationGraph graph)
    {
        _mixer ??= new PoseMixer(SceneObject);
        var clips = new BoundClip?[graph.States.Count];
        for (var i = 0; i < clips.Length; i++)
        {
            if (graph.States[i].Clip is not { } clip)
                continue;
            try
            {
                clips[i] = _mixer.Bind(clip);
            }
            catch (Assets.AssetLoadException ex)
            {
                Log.Error($"The animation graph '{AnimationAssetError.Describe(graph)}' of '{Name}', state '{graph.States[i].Name}': {ex.Message}", this);
            }
        }
        return clips;
    }
}
