namespace Plunge.Core;

/// <summary>What a layer of an <see cref="Animator"/> plays now. Normalised time counts whole loops in its integer part.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, bool InTransition);
