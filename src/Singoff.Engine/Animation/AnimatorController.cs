namespace Singoff.Engine;

/// <summary>
/// The states of an <see cref="Animator"/> and the triggers between them. A plain description that any number of
/// animators may share: each animator keeps its own time and state. The entry (idle) state is the one named by
/// <see cref="defaultState"/>, or the first.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) => this.name = name;

    public string name;

    public readonly List<AnimationState> states = new();

    /// <summary>The entry state's name; null for the first state.</summary>
    public string? defaultState;

    /// <summary>Transitions taken from whatever state plays; they are checked before the state's own.</summary>
    public readonly List<AnimatorTransition> anyStateTransitions = new();

    /// <summary>Adds a state; returns it so its frames, keys and transitions can be filled in.</summary>
    public AnimationState AddState(AnimationState state)
    {
        states.Add(state);
        return state;
    }

    public AnimationState AddState(string name, float length = 0f, bool loop = false) => AddState(new AnimationState(name, length, loop));

    /// <summary>Adds a transition taken from any state when <paramref name="trigger"/> is set.</summary>
    public AnimatorController AddAnyStateTransition(string trigger, string state)
    {
        anyStateTransitions.Add(new AnimatorTransition(trigger, state));
        return this;
    }

    /// <summary>The state with this name, or null.</summary>
    public AnimationState? FindState(string stateName)
    {
        var list = states;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].name, stateName, StringComparison.Ordinal)) return list[i];
        return null;
    }

    /// <summary>The state an animator starts in and non-looping states return to.</summary>
    public AnimationState entryState
    {
        get
        {
            if (defaultState != null) return FindState(defaultState) ?? throw new InvalidOperationException(Place() + "default state \"" + defaultState + "\" is not a state");
            if (states.Count == 0) throw new InvalidOperationException(Place() + "has no states");
            return states[0];
        }
    }

    /// <summary>
    /// Checks that every name refers to a state, state names are unique and keys are in time order; throws
    /// <see cref="InvalidOperationException"/> naming the controller and the place otherwise.
    /// </summary>
    public void Validate()
    {
        _ = entryState;
        for (int i = 0; i < anyStateTransitions.Count; i++) CheckTransition(anyStateTransitions[i], "any state");
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            string where = "state \"" + s.name + "\"";
            if (string.IsNullOrEmpty(s.name)) throw new InvalidOperationException(Place() + "states[" + i + "] has no name");
            for (int j = 0; j < i; j++)
                if (states[j].name == s.name) throw new InvalidOperationException(Place() + "two states are named \"" + s.name + "\"");
            if (s.next != null && FindState(s.next) == null) throw new InvalidOperationException(Place() + where + ": next \"" + s.next + "\" is not a state");
            if (float.IsNaN(s.length) || s.length < 0f) throw new InvalidOperationException(Place() + where + ": length " + s.length + " is not 0 or more");
            if (s.frames != null && s.frames.Length > 0 && !(s.frameRate > 0f)) throw new InvalidOperationException(Place() + where + ": frame rate " + s.frameRate + " is not positive");
            if (s.frames != null)
                for (int f = 0; f < s.frames.Length; f++)
                    if (s.frames[f] == null) throw new InvalidOperationException(Place() + where + ": frames[" + f + "] is null");
            CheckKeys(s.scaleKeys, where, "scaleKeys");
            CheckKeys(s.positionKeys, where, "positionKeys");
            CheckKeys(s.angleKeys, where, "angleKeys");
            CheckKeys(s.alphaKeys, where, "alphaKeys");
            for (int t = 0; t < s.transitions.Count; t++) CheckTransition(s.transitions[t], where);
        }
    }

    void CheckTransition(AnimatorTransition t, string where)
    {
        if (string.IsNullOrEmpty(t.trigger)) throw new InvalidOperationException(Place() + where + ": a transition has no trigger");
        if (FindState(t.state) == null) throw new InvalidOperationException(Place() + where + ": trigger \"" + t.trigger + "\" goes to \"" + t.state + "\", which is not a state");
    }

    void CheckKeys(Keyframe[]? keys, string where, string track)
    {
        if (keys == null) return;
        if (keys.Length == 0) throw new InvalidOperationException(Place() + where + ": " + track + " is empty (leave it null for none)");
        for (int k = 1; k < keys.Length; k++)
            if (!(keys[k].time >= keys[k - 1].time)) throw new InvalidOperationException(Place() + where + ": " + track + "[" + k + "] is earlier than the key before it");
    }

    string Place() => "Animator controller " + name + ": ";

    public override string ToString() => "AnimatorController " + name;
}
