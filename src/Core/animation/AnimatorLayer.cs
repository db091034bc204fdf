namespace Plunge.Core;

/// <summary>One layer of an animator: its states, the playing one and a cross-fade towards the next.</summary>
internal sealed class AnimatorLayer
{
    internal readonly List<AnimatorState> States = new();
    internal AnimatorState? Current, Next;
    internal double Time, NextTime;
    internal float FadeDuration, FadeElapsed;

    /// <summary>A copy with states of its own, so a cloned animator's state speeds are its own.</summary>
    internal AnimatorLayer Copy()
    {
        var copy = new AnimatorLayer { Time = Time, NextTime = NextTime, FadeDuration = FadeDuration, FadeElapsed = FadeElapsed };
        foreach (var s in States)
        {
            var c = new AnimatorState(s.Name, s.Clip, s.Layer) { Speed = s.Speed };
            copy.States.Add(c);
            if (s == Current) copy.Current = c;
            if (s == Next) copy.Next = c;
        }
        return copy;
    }

    internal AnimatorState? Find(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }

    internal void Play(AnimatorState state, double time)
    {
        Current = state;
        Time = time;
        Next = null;
    }

    internal void Advance(float dt)
    {
        if (Current == null) return;
        Time += dt * Current.Speed;
        if (Next == null) return;
        NextTime += dt * Next.Speed;
        FadeElapsed += MathF.Abs(dt);
        if (FadeElapsed >= FadeDuration - 1e-6f) Play(Next, NextTime);
    }
}
