namespace Brelt.Engine.Animation;

/// <summary>
/// Plays a list of clips by name without a graph: one at a time, cross-faded, or queued to cross-fade in when
/// the current one ends (a clip played once: at its end; a looping clip: at the end of its current pass). Runs in
/// the animation phase on scaled time times <see cref="Speed"/>; disabled, it stands still and its pose stays.
/// A clip played once holds its last pose until another plays. Event calls work as on <see cref="AnimationController"/>.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimated, IPlaybackOwner
{
    /// <summary>The cross-fade a queued or faded clip gets when none is given, in seconds.</summary>
    public const float DefaultFade = 0.3f;

    private List<AnimationClip> _clips = new();
    private bool _playOnEnable = true;
    private float _speed = 1f;
    private bool _unscaledTime;

    [NonSerialized] private int _slot = -1;
    [NonSerialized] private bool _autoPlayed;
    [NonSerialized] private int _version;
    [NonSerialized] private int _current = -1;
    [NonSerialized] private Playhead[] _heads = [];
    [NonSerialized] private PoseMixer? _mixer;
    [NonSerialized] private BoundClip?[]? _bound;
    [NonSerialized] private readonly Queue<(int Clip, float Fade)> _queue = new(4);

    private struct Playhead
    {
        public float Time;
        public bool Fresh;
        public bool Playing;
        public bool Ended;
        public float Weight;
        public float Target;
        public float Rate;
    }

    /// <summary>The clips, found by their names. Change them before the player first runs.</summary>
    public List<AnimationClip> Clips => _clips;

    /// <summary>Plays the first clip when the player is first enabled; default true.</summary>
    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>Multiplies clip time (1 normal); below 0 counts as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f ? value : 0f;
    }

    public bool UnscaledTime
    {
        get => _unscaledTime;
        set => _unscaledTime = value;
    }

    /// <summary>The clip last started (by a play, a cross-fade or the queue), or empty.</summary>
    public string CurrentClip => _current >= 0 ? _clips[_current].Name : "";

    /// <summary>True while some clip plays and has not reached its end (a looping clip never does).</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var h in _heads)
                if (h.Playing && !h.Ended && h.Target > 0f)
                    return true;
            return false;
        }
    }

    /// <summary>Cross-fades queued to follow the current clip.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>True while the named clip plays and has not reached its end.</summary>
    public bool IsPlayingClip(string name)
    {
        var i = IndexOf(name);
        return i >= 0 && i < _heads.Length && _heads[i].Playing && !_heads[i].Ended && _heads[i].Target > 0f;
    }

    /// <summary>Plays the named clip from its start at once, stopping the others and clearing the queue. False when there is no such clip.</summary>
    public bool Play(string name)
    {
        var i = Lookup(name);
        if (i < 0)
            return false;
        _queue.Clear();
        Start(i, 0f, rewind: true);
        return true;
    }

    /// <summary>Fades the named clip in and the others out over <paramref name="seconds"/>, clearing the queue.</summary>
    public bool CrossFade(string name, float seconds = DefaultFade)
    {
        var i = Lookup(name);
        if (i < 0)
            return false;
        _queue.Clear();
        Start(i, seconds);
        return true;
    }

    /// <summary>
    /// Cross-fades to the named clip over <paramref name="seconds"/> once the current one ends, after any already
    /// queued; at once when nothing plays.
    /// </summary>
    public bool QueueCrossFade(string name, float seconds = DefaultFade)
    {
        var i = Lookup(name);
        if (i < 0)
            return false;
        if (_current < 0 || (_queue.Count == 0 && !_heads[_current].Playing) || (_queue.Count == 0 && _heads[_current].Ended))
            Start(i, seconds);
        else
            _queue.Enqueue((i, seconds));
        return true;
    }

    /// <summary>Stops every clip and clears the queue; the pose stays where it is.</summary>
    public void Stop()
    {
        _queue.Clear();
        EnsureHeads();
        for (var i = 0; i < _heads.Length; i++)
            _heads[i] = default;
        _current = -1;
        _version++;
    }

    int IAnimated.AnimationSlot
    {
        get => _slot;
        set => _slot = value;
    }

    bool IPlaybackOwner.StillPlaying(int version) => version == _version && IsActiveAndEnabled;

    protected override void OnEnable()
    {
        AnimationSystem.Register(this);
        if (_autoPlayed || !_playOnEnable || _clips.Count == 0)
            return;
        _autoPlayed = true;
        if (_current < 0)
            Start(0, 0f, rewind: true);
    }

    protected override void OnDisable() => AnimationSystem.Unregister(this);

    void IAnimated.Animate(float scaledDelta, float unscaledDelta)
    {
        if (_current < 0)
            return;
        EnsureHeads();
        if (_bound is null || _bound.Length != _clips.Count)
            _bound = Bind();
        var bound = _bound;
        var delta = (_unscaledTime ? unscaledDelta : scaledDelta) * _speed;
        var version = _version;
        var next = false;
        for (var i = 0; i < _heads.Length; i++)
        {
            ref var h = ref _heads[i];
            if (!h.Playing)
                continue;
            if (!ClipTimeline.Advance(bound[i], ref h.Time, ref h.Fresh, delta, this, version, out var ended))
            {
                next = false;
                break;
            }
            if (ended > 0 && (bound[i] is null || !bound[i]!.Loop))
                h.Ended = true;
            if (ended > 0 && i == _current && _queue.Count > 0)
                next = true;
            if (h.Weight != h.Target)
                h.Weight = MathX.MoveTowards(h.Weight, h.Target, h.Rate * delta);
            if (h.Target <= 0f && h.Weight <= 0f)
                h.Playing = false;
        }
        if (next)
        {
            var (clip, fade) = _queue.Dequeue();
            Start(clip, fade);
        }
        var mixer = _mixer!;
        for (var i = 0; i < _heads.Length; i++)
        {
            ref var h = ref _heads[i];
            if (h.Playing && bound[i] is { } b)
                mixer.Add(b, ClipTimeline.SampleTime(b, h.Time), h.Weight);
        }
        mixer.Write();
    }

    private void Start(int clip, float fade, bool rewind = false)
    {
        EnsureHeads();
        _version++;
        var instant = !(fade > 0f);
        for (var i = 0; i < _heads.Length; i++)
        {
            ref var h = ref _heads[i];
            if (i == clip)
            {
                // A clip that is not running, or ran to its end, starts from its beginning; one fading out fades back in.
                if (!h.Playing || h.Ended || rewind)
                {
                    h.Time = 0f;
                    h.Fresh = true;
                    h.Ended = false;
                    if (!h.Playing)
                        h.Weight = 0f;
                }
                h.Playing = true;
                h.Target = 1f;
                h.Rate = instant ? 0f : 1f / fade;
                if (instant)
                    h.Weight = 1f;
            }
            else if (h.Playing)
            {
                h.Target = 0f;
                h.Rate = instant ? 0f : 1f / fade;
                if (instant)
                    h = default;
            }
        }
        _current = clip;
    }

    private void EnsureHeads()
    {
        if (_heads.Length != _clips.Count)
            Array.Resize(ref _heads, _clips.Count);
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _clips.Count; i++)
            if (_clips[i] is { } c && c.Name == name)
                return i;
        return -1;
    }

    private int Lookup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = IndexOf(name);
        if (i < 0)
            Log.Error($"The clip player on '{Name}' has no clip '{name}'.", this);
        return i;
    }

    private BoundClip?[] Bind()
    {
        _mixer ??= new PoseMixer(SceneObject);
        var bound = new BoundClip?[_clips.Count];
        for (var i = 0; i < bound.Length; i++)
        {
            if (_clips[i] is not { } clip)
                continue;
            try
            {
                bound[i] = _mixer.Bind(clip);
            }
            catch (Assets.AssetLoadException ex)
            {
                Log.Error($"The clip player on '{Name}': {ex.Message}", this);
            }
        }
        return bound;
    }
}
