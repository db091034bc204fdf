namespace Plunge.Game;

/// <summary>Where a level stands, as the design-analytics client reports it.</summary>
public enum ProgressionStatus { Start, Complete, Fail }
