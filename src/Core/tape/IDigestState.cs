namespace Plunge.Core;

/// <summary>A component whose own state (score, result, a creature's state …) belongs in the run's digest.</summary>
public interface IDigestState
{
    void AddTo(StateDigest digest);
}
