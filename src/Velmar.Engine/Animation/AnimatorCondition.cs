namespace Velmar.Engine.Animation;

/// <summary>One condition of a transition: a boolean parameter must have a value.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool Value);
