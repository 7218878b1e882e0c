using CityCat.Engine.Hosting;

namespace CityCat.Engine;

public enum AnimatorUpdateMode { Normal = 0, AnimatePhysics = 1, UnscaledTime = 2 }

public enum AnimatorCullingMode { AlwaysAnimate = 0, CullUpdateTransforms = 1, CullCompletely = 2 }

public enum AvatarIKGoal { LeftFoot = 0, RightFoot = 1, LeftHand = 2, RightHand = 3 }

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object after LateUpdate each frame: parameters drive
/// transitions between states, the states' clips pose the object and its children, and clip events call
/// methods by name on the object's components (after the pose of the frame is written).
/// <list type="bullet">
/// <item>Time is the frame's game time (<see cref="AnimatorUpdateMode.UnscaledTime"/>: real time) times
/// <see cref="speed"/> and the state's speed.</item>
/// <item>Play/CrossFade act at once. A state name may be given as "Layer.State".</item>
/// <item>A parameter name the controller lacks is ignored with one warning per name; a trigger set on a
/// bool parameter sets the bool to true.</item>
/// <item>Switching the object off and on again (or the component) returns the machine to its default
/// states and parameters, unless <see cref="keepAnimatorStateOnDisable"/> is set.</item>
/// <item>Properties no state animates keep their values.</item>
/// <item>IK: after the pose of the frame, OnAnimatorIK(layer) is sent to the object for each layer whose IK
/// pass is on; then each goal (hands, feet) that has a chain (<see cref="SetIKChain"/>) and a weight above 0 is
/// solved as two bones (<see cref="TwoBoneIK"/>): the end moves towards its goal position by the position weight and
/// turns towards its goal rotation by the rotation weight. Goals and weights stay as set until changed (setting them
/// in OnAnimatorIK or in Update works alike), and a chain is solved with or without a controller. The IK is laid on
/// the frame's pose, not on the last frame's IK: before each frame's pose, bones no clip animates go back to their
/// rotations before the last IK (unless something else turned them meanwhile), so OnAnimatorIK sees the pose
/// without IK and a weight of 0 leaves the pose as it was.</item>
/// </list>
/// </summary>
public sealed class Animator : Behaviour
{
    RuntimeAnimatorController? _controller;
    internal AnimatorPlayer? Player;
    readonly ClipSampler.BindingCache _bindings = new();
    readonly HashSet<string> _eventWarned = new();
    readonly List<(AnimatorPlayer.StateRun run, AnimationEvent e)> _pending = new();
    AnimationSystem? _system;
    bool _everEnabled;
    /// <summary>The bindings of every clip of the controller have been resolved (in the first frame it plays).</summary>
    bool _prepared;
    readonly Vector3[] _ikPos = new Vector3[4];
    readonly Quaternion[] _ikRot = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    readonly float[] _ikPosW = new float[4], _ikRotW = new float[4];
    readonly IKChain?[] _ikChains = new IKChain?[4];
    readonly IKPose[] _ikPoses = new IKPose[4];

    /// <summary>What the IK of one goal changed last frame: the bones, their rotations before and after.</summary>
    struct IKPose
    {
        public bool Applied;
        public Transform? Upper, Lower, End;
        public Quaternion UpperBefore, LowerBefore, EndBefore, UpperAfter, LowerAfter, EndAfter;
    }

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _bindings.ByClip.Clear();
            _prepared = false;
            Player = value is AnimatorController ac ? new AnimatorPlayer(ac, Warn) : null;
        }
    }

    public float speed { get; set; } = 1f;
    public AnimatorUpdateMode updateMode { get; set; }
    public AnimatorCullingMode cullingMode { get; set; }
    public bool applyRootMotion { get; set; }
    public bool keepAnimatorStateOnDisable { get; set; }
    public bool fireEvents { get; set; } = true;

    /// <summary>True once the object has been active with a controller assigned.</summary>
    public bool isInitialized => Player != null && _everEnabled;

    public bool hasBoundPlayables => Player != null;
    public int layerCount => Player?.Layers.Count ?? 0;
    public int parameterCount => Player?.Controller.ParameterList.Count ?? 0;
    public AnimatorControllerParameter[] parameters => Player?.Controller.parameters ?? [];

    void Warn(string message) => Debug.LogWarning($"Animator on \"{name}\": {message}");

    bool Ready(string op)
    {
        if (Player != null) return true;
        if (_eventWarned.Add("\u0001" + op)) Debug.LogWarning($"Animator on \"{name}\": {op} with no controller.");
        return false;
    }

    /// <summary>A stable hash of a name, for the id overloads.</summary>
    public static int StringToHash(string name) => (int)HashMore(2166136261, name);

    /// <summary>The hash of "<paramref name="layer"/>.<paramref name="state"/>", without building the string.</summary>
    internal static int PathHash(string? layer, string? state)
    {
        uint h = HashMore(2166136261, layer);
        unchecked { h ^= '.'; h *= 16777619; }
        return (int)HashMore(h, state);
    }

    static uint HashMore(uint h, string? text)
    {
        unchecked
        {
            foreach (char c in text ?? "") { h ^= c; h *= 16777619; }
            return h;
        }
    }

    // ---- parameters ----
    public void SetTrigger(string name) { if (Ready("SetTrigger")) Player!.SetTrigger(name); }
    public void ResetTrigger(string name) { if (Ready("ResetTrigger")) Player!.ResetTrigger(name); }
    public void SetBool(string name, bool value) { if (Ready("SetBool")) Player!.SetBool(name, value); }
    public void SetInteger(string name, int value) { if (Ready("SetInteger")) Player!.SetInteger(name, value); }
    public void SetFloat(string name, float value) { if (Ready("SetFloat")) Player!.SetFloat(name, value); }

    /// <summary>Moves a float towards a value with damping (time in seconds to get most of the way there).</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (!Ready("SetFloat")) return;
        float cur = Player!.GetFloat(name);
        float k = dampTime <= 0 ? 1f : Math.Clamp(deltaTime / dampTime, 0f, 1f);
        Player.SetFloat(name, cur + (value - cur) * k);
    }

    public bool GetBool(string name) => Ready("GetBool") && Player!.GetBool(name);
    public int GetInteger(string name) => Ready("GetInteger") ? Player!.GetInteger(name) : 0;
    public float GetFloat(string name) => Ready("GetFloat") ? Player!.GetFloat(name) : 0f;

    string Named(int id) => Player?.NameOf(id) ?? "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public void SetTrigger(int id) => SetTrigger(Named(id));
    public void ResetTrigger(int id) => ResetTrigger(Named(id));
    public void SetBool(int id, bool value) => SetBool(Named(id), value);
    public void SetInteger(int id, int value) => SetInteger(Named(id), value);
    public void SetFloat(int id, float value) => SetFloat(Named(id), value);
    public bool GetBool(int id) => GetBool(Named(id));
    public int GetInteger(int id) => GetInteger(Named(id));
    public float GetFloat(int id) => GetFloat(Named(id));

    public bool IsParameterControlledByCurve(string name) => false;

    // ---- layers and states ----
    public string GetLayerName(int layerIndex) => Player != null && layerIndex >= 0 && layerIndex < Player.Layers.Count ? Player.Layers[layerIndex].Layer.name : "";
    public int GetLayerIndex(string layerName) => Player?.Layers.FindIndex(l => l.Layer.name == layerName) ?? -1;
    public float GetLayerWeight(int layerIndex) => Player != null && layerIndex >= 0 && layerIndex < Player.Layers.Count ? Player.Layers[layerIndex].Weight : 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (Player == null || layerIndex <= 0 || layerIndex >= Player.Layers.Count) return;
        Player.Layers[layerIndex].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Jumps to a state at once, at <paramref name="normalizedTime"/> (default: its start).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (Ready("Play")) Player!.Play(stateName, layer, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Ready("Play")) return;
        var s = Player!.FindByHash(stateNameHash, layer);
        if (s == null) { Warn($"Play: state #{stateNameHash} could not be found."); return; }
        Player.Play(s.name, layer, normalizedTime);
    }

    /// <summary>Blends into a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!Ready("CrossFade")) return;
        int l = layer < 0 ? 0 : layer;
        double len = Player!.Layers.Count > l && Player.Layers[l].Current is { } c ? c.Length : 1;
        Player.Play(stateName, layer, normalizedTimeOffset, Math.Max(0, normalizedTransitionDuration) * len);
    }

    /// <summary>Blends into a state over a time in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!Ready("CrossFadeInFixedTime")) return;
        Player!.Play(stateName, layer, 0f, Math.Max(0, fixedTransitionDuration));
        if (fixedTimeOffset > 0)
            foreach (var lr in Player.Layers)
                if (lr.Next is { } n) n.Time = fixedTimeOffset;
                else if (lr.Current is { } cur && cur.State.name == stateName) cur.Time = fixedTimeOffset;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => Player?.Info(layerIndex, false) ?? default;
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => Player?.Info(layerIndex, true) ?? default;
    public bool IsInTransition(int layerIndex) => Player != null && Player.IsInTransition(layerIndex);

    public bool HasState(int layerIndex, int stateID) => Player?.FindByHash(stateID, layerIndex) != null;

    /// <summary>Back to the default states and parameter values.</summary>
    public void Rebind() => Player?.Reset();

    /// <summary>Moves the machine on by <paramref name="deltaTime"/> seconds now (besides the frame's own update).</summary>
    public void Update(float deltaTime) => Tick(deltaTime);

    // ---- IK ----

    /// <summary>The bones <paramref name="goal"/> moves (null: none; its goal is then only recorded).</summary>
    public void SetIKChain(AvatarIKGoal goal, IKChain? chain)
    {
        ref var pose = ref _ikPoses[(int)goal];
        if (pose.Applied) Undo(ref pose);
        _ikChains[(int)goal] = chain;
    }

    public IKChain? GetIKChain(AvatarIKGoal goal) => _ikChains[(int)goal];

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => _ikPos[(int)goal] = goalPosition;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPos[(int)goal];
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => _ikPosW[(int)goal] = Math.Clamp(value, 0f, 1f);
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPosW[(int)goal];
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => _ikRot[(int)goal] = goalRotation;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikRot[(int)goal];
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => _ikRotW[(int)goal] = Math.Clamp(value, 0f, 1f);
    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikRotW[(int)goal];
    public Vector3 lookAtPosition { get; private set; }
    public float lookAtWeight { get; private set; }
    public void SetLookAtPosition(Vector3 lookAtPosition) => this.lookAtPosition = lookAtPosition;
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
        => lookAtWeight = Math.Clamp(weight, 0f, 1f);

    // ---- frame ----

    internal void Tick(float frameDt)
    {
        for (int g = 0; g < _ikPoses.Length; g++)
            if (_ikPoses[g].Applied) Undo(ref _ikPoses[g]);
        if (Player == null)
        {
            SolveIK();
            return;
        }
        if (!_prepared) Prepare();
        double dt = (double)frameDt * speed;
        _pending.Clear();
        Player.Update(dt, _pending);
        Pose();
        for (int i = 0; i < Player.Layers.Count; i++)
            if (Player.Layers[i].Layer.iKPass && !IsDestroyed)
                gameObject.SendMessage("OnAnimatorIK", LayerArgument(i));
        if (!IsDestroyed) SolveIK();
        if (fireEvents && _pending.Count > 0)
        {
            // handlers may move this animator on again: fire from a copy
            var events = AnimationEventDispatch.RentEvents();
            foreach (var (_, e) in _pending) events.Add(e);
            try
            {
                foreach (var e in events)
                {
                    if (IsDestroyed || !gameObject.activeInHierarchy) break;
                    AnimationEventDispatch.Fire(gameObject, e, _eventWarned);
                }
            }
            finally { AnimationEventDispatch.ReturnEvents(events); }
        }
        _pending.Clear();
    }

    // the layer index of OnAnimatorIK goes out boxed: boxed once here, so the IK pass of a frame makes no garbage
    static readonly object[] BoxedLayerIndices = CreateBoxedLayerIndices(16);

    static object[] CreateBoxedLayerIndices(int n)
    {
        var a = new object[n];
        for (int i = 0; i < n; i++) a[i] = i;
        return a;
    }

    static object LayerArgument(int layer) => layer < BoxedLayerIndices.Length ? BoxedLayerIndices[layer] : layer;

    /// <summary>Resolves the bindings of every clip the controller's states play, so that a state first entered
    /// later (a jump in the middle of a run) does not resolve its clip then.</summary>
    void Prepare()
    {
        _prepared = true;
        var root = transform;
        foreach (var lr in Player!.Layers)
            foreach (var st in lr.Layer.stateMachine.StateList)
                if (st.motion is { } clip) ClipSampler.Prepare(root, clip, _bindings);
    }

    void Pose()
    {
        var root = transform;
        for (int i = 0; i < Player!.Layers.Count; i++)
        {
            var lr = Player.Layers[i];
            float w = i == 0 ? 1f : lr.Weight;
            if (w <= 0 || lr.Current == null) continue;
            if (lr.Current.Clip is { } c) ClipSampler.Apply(root, c, lr.Current.SampleTime, w, _bindings);
            if (lr.Next?.Clip is { } n) ClipSampler.Apply(root, n, lr.Next.SampleTime, w * lr.BlendWeight, _bindings);
        }
    }

    void SolveIK()
    {
        for (int g = 0; g < _ikChains.Length; g++)
        {
            ref var pose = ref _ikPoses[g];
            if (pose.Applied) Undo(ref pose);
            var chain = _ikChains[g];
            float wp = _ikPosW[g], wr = _ikRotW[g];
            if (chain == null || (wp <= 0f && wr <= 0f)) continue;
            if (chain.Problem() is { } problem)
            {
                if (_eventWarned.Add("\u0002" + g + problem)) Warn($"IK chain of {(AvatarIKGoal)g}: {problem}; the goal is skipped.");
                continue;
            }
            Transform upper = chain.upper!, lower = chain.lower!, end = chain.end!;
            pose.Upper = upper;
            pose.Lower = lower;
            pose.End = end;
            pose.UpperBefore = upper.localRotation;
            pose.LowerBefore = lower.localRotation;
            pose.EndBefore = end.localRotation;
            if (wp > 0f)
            {
                var target = Vector3.Lerp(end.position, _ikPos[g], wp);
                Vector3 bend = chain.hint != null ? chain.hint.position - upper.position
                    : chain.bendDirection != Vector3.Zero ? transform.TransformDirection(chain.bendDirection)
                    : Vector3.Zero;
                if (!TwoBoneIK.Solve(upper, lower, end, target, bend) && _eventWarned.Add("\u0002" + g + "length"))
                    Warn($"IK chain of {(AvatarIKGoal)g}: a bone has no length; its position goal is skipped.");
            }
            if (wr > 0f) end.rotation = Quat.Slerp(end.rotation, _ikRot[g], wr);
            pose.UpperAfter = upper.localRotation;
            pose.LowerAfter = lower.localRotation;
            pose.EndAfter = end.localRotation;
            pose.Applied = true;
        }
    }

    /// <summary>Puts back the rotations the IK changed, on each bone nothing else has turned since.</summary>
    static void Undo(ref IKPose pose)
    {
        pose.Applied = false;
        if (pose.End != null && pose.End.localRotation == pose.EndAfter) pose.End.localRotation = pose.EndBefore;
        if (pose.Lower != null && pose.Lower.localRotation == pose.LowerAfter) pose.Lower.localRotation = pose.LowerBefore;
        if (pose.Upper != null && pose.Upper.localRotation == pose.UpperAfter) pose.Upper.localRotation = pose.UpperBefore;
        pose.Upper = pose.Lower = pose.End = null;
    }

    /// <summary>A copy made ahead resolves its clips' bindings now rather than in its first frame.</summary>
    internal override void PrepareAhead()
    {
        if (Player != null && !_prepared) Prepare();
    }

    internal override void OnEngineEnable()
    {
        if (_everEnabled && !keepAnimatorStateOnDisable) Player?.Reset();
        _everEnabled = true;
        _system = EngineLoop.Current.TryGet<AnimationSystem>();
        _system?.Register(this);
    }

    internal override void OnEngineDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    internal override void OnEngineDestroy() => OnEngineDisable();

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is not Animator a) return;
        runtimeAnimatorController = a.runtimeAnimatorController;
        speed = a.speed;
        updateMode = a.updateMode;
        cullingMode = a.cullingMode;
        applyRootMotion = a.applyRootMotion;
        keepAnimatorStateOnDisable = a.keepAnimatorStateOnDisable;
        for (int g = 0; g < _ikChains.Length; g++)
            _ikChains[g] = a._ikChains[g] is { } c
                ? new IKChain
                {
                    upper = map.Remap(c.upper),
                    lower = map.Remap(c.lower),
                    end = map.Remap(c.end),
                    hint = map.Remap(c.hint),
                    bendDirection = c.bendDirection,
                }
                : null;
    }
}
