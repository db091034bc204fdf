namespace Plunge.Core;

/// <summary>Work on one index of a parallel-for; calls for different indices may run at the same time.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
