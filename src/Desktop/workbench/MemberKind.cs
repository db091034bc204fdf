namespace Plunge.Desktop;

/// <summary>How the inspector shows and edits a member.</summary>
enum MemberKind { Float, Int, Bool, Enum, Color, Vec2, Vec3, String, Reference }
