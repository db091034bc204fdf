/*
 * Times three solver calls directly, without the rest of a frame around them. Build makes the
 * FABRIK chain and the CCD arm in the "bench" scene, while the clearance benchmark uses the arm of
 * the config-space scene. Setup steps each scene one frame, so its components have started before
 * a solver is called.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>The solvers' per-frame work: a FABRIK instant frame, a CCD pass, one arm clearance evaluation.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class IkBench
{
    Runtime _runtime = null!;
    FABRIKDemo _fabrik = null!;
    SceneNode _tooltip = null!, _target = null!;
    CCDIKJoint[] _ccd = [];
    ConfigurationSpace _space = null!;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Register("bench", Build);
        catalog.Register(new ConfigSpaceScene());
        _runtime = new Runtime(catalog);
        _runtime.LoadScene("bench");
        _runtime.Frame(1f / 60f);

        // The config-space scene gets its own runtime, so loading it leaves the bench scene's
        // nodes in place.
        var scene = new Runtime(catalog);
        scene.LoadScene("config-space");
        _space = scene.Find("Configuration Space")!.GetComponent<ConfigurationSpace>()!;
        // Set before the frame, so that starting the scene does not also begin the bake.
        _space.evaluationsPerFrame = 0;
        scene.Frame(1f / 60f);
    }

    void Build(Runtime r)
    {
        _fabrik = r.CreateNode("FABRIK").AddComponent<FABRIKDemo>();
        for (int i = 0; i < 10; i++) _fabrik.joints.Add(r.CreateNode($"joint{i}"));
        _fabrik.target = r.CreateNode("fabrik target");
        _fabrik.target.Position = new Vec3(5f, 9f, 2f);
        _fabrik.instant = true;

        SceneNode parent = r.CreateNode("arm");
        _ccd = new CCDIKJoint[6];
        for (int i = 0; i < _ccd.Length; i++)
        {
            var link = r.CreateNode($"link{i}", parent);
            link.LocalPosition = i == 0 ? Vec3.zero : Vec3.up;
            var joint = link.AddComponent<CCDIKJoint>();
            // Neighbouring joints turn about different axes, x then z, so the arm can bend out of
            // a single plane.
            joint.axis = i % 2 == 0 ? Vec3.right : Vec3.forward;
            joint.maxAngle = 90f;
            // Filled from the back, so the array runs from tip to base: link5 lands at index 0 and
            // link0 at index 5.
            _ccd[_ccd.Length - 1 - i] = joint;
            parent = link;
        }
        _tooltip = r.CreateNode("tip", parent);
        _tooltip.LocalPosition = Vec3.up;
        _target = r.CreateNode("ccd target");
        // Reachable: it is sqrt(4 + 9 + 1) = 3.74 from the base, and the straight arm is 6 long.
        _target.Position = new Vec3(2f, 3f, 1f);
        var ccdik = r.CreateNode("ccdik").AddComponent<CCDIK>();
        ccdik.Tooltip = _tooltip;
        ccdik.Target = _target;
        ccdik.joints = _ccd;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark] public void FabrikInstantFrame10Joints() => _fabrik.SolveInstant();

    [Benchmark] public void CcdPass6Joints() => CoordinateDescent.Pass(_tooltip, _target, _ccd);

    [Benchmark] public float ArmClearance5Joints() => _space.distanceToNearestObstructor();
}
