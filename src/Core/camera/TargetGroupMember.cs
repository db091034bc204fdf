namespace Plunge.Core;

/// <summary>A node framed by a target group, with its pull on the centre and the room it needs around it.</summary>
public readonly record struct TargetGroupMember(SceneNode Node, float Weight, float Radius);
