namespace Plunge.Game;

/// <summary>One queued analytics event: its place in the queue and its JSON object.</summary>
readonly record struct QueuedEvent(long Seq, string Json);
