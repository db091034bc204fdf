namespace Plunge.Desktop;

/// <summary>How the inspector shows and edits a member.</summary>
enum MemberKind { Float, Int, Bool, Enum, Color, Vec3, String, Reference }
