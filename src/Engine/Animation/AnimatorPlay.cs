namespace Engine.Animation;

/// <summary>One call of <see cref="Animator.Play"/> as recorded: the state asked for, the frame and the scaled time.</summary>
public readonly record struct AnimatorPlay(string StateName, int Frame, double Time, bool Found);
