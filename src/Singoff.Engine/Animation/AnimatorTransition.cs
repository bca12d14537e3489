namespace Singoff.Engine;

/// <summary>A named trigger that sends an animator to a state.</summary>
public readonly record struct AnimatorTransition(string trigger, string state);
