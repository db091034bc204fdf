using Plunge.Core;

namespace Plunge.Game;

/// <summary>The diver's rig: both arms reach for the hands' pose node "C0", both legs for the feet's "C1".</summary>
static class DiverRig
{
    public static Rig Build(GameGirl girl)
    {
        var root = girl.Node;
        var rig = root.AddComponent<Rig>();
        foreach (var side in new[] { "L", "R" })
        {
            Reach(root, $"Body/Shoulder{side}", $"Elbow{side}", $"Hand{side}", girl.C0);
            Reach(root, $"Body/Hip{side}", $"Knee{side}", $"Foot{side}", girl.C1);
        }
        return rig;
    }

    static void Reach(SceneNode root, string upper, string mid, string tip, SceneNode target)
    {
        var top = root.Find(upper)!;
        var joint = top.Find(mid)!;
        var reach = top.AddComponent<TwoBoneReach>();
        reach.Root = top;
        reach.Mid = joint;
        reach.Tip = joint.Find(tip);
        reach.Target = target;
    }
}
