/*
 * Checks what one rendered frame collects into the runtime's draw list: meshes, lines, light,
 * contact shadows, image effects, post stack and particles. Each scene is built in the Headless
 * setup callback, mixing components that should appear with disabled or inactive ones that should
 * not. Render then runs a frame and the test reads the list, which is filled anew by each frame,
 * so edits show only after another Render. The last tests cover gizmo drawing and the style of
 * instanced batches, which are read from Debug and Graphics instead.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class DrawListTests
{
    /// <summary>
    /// Frame wants a draw callback; the tests look at the collected list, so nothing needs to be
    /// drawn.
    /// </summary>
    static readonly Action NoDraw = () => { };

    static void Render(Headless h) => h.Runtime.Frame(Headless.FrameTime, NoDraw);

    [Fact]
    public void Only_what_is_enabled_on_an_active_node_is_drawn_at_its_world_transform()
    {
        MeshRenderer? child = null;
        using var h = new Headless(r =>
        {
            var parent = r.CreateNode("Parent");
            parent.LocalPosition = new Vec3(1f, 2f, 3f);
            parent.LocalScale = Vec3.one * 2f;
            var node = r.CreateNode("Child", parent);
            node.LocalPosition = new Vec3(1f, 0f, 0f);
            child = MeshRenderer.Add(node, PrimitiveType.Cube, Color.white);
            var hidden = r.CreateNode("Hidden");
            MeshRenderer.Add(hidden, PrimitiveType.Cube, Color.white);
            hidden.SetActive(false);
            MeshRenderer.Add(r.CreateNode("Off"), PrimitiveType.Cube, Color.white).Enabled = false;
            MeshRenderer.Add(r.CreateNode("No material"), PrimitiveType.Cube, Color.white).Material = null;
            r.CreateNode("Line").AddComponent<LineRenderer>();
            r.CreateNode("Hidden line").AddComponent<LineRenderer>().Enabled = false;
        });
        Render(h);
        var list = h.Runtime.DrawList;
        // Four cubes were added, but one sits on an inactive node, one is disabled and one has no
        // material, which leaves the child alone.
        var draw = Assert.Single(list.Meshes.ToArray());
        Assert.Same(child, draw.Renderer);
        // The parent's scale applies to the child's offset before its position is added: x = 1 + 2
        // * 1 = 3, while y and z stay 2 and 3.
        Assert.Equal(new Vec3(3f, 2f, 3f), draw.World.Translation);
        Assert.Equal(1, list.Lines.Length);

        // Only the parent is switched off. The child must vanish because activity is inherited
        // down the tree.
        child!.Node.Parent!.SetActive(false);
        Render(h);
        Assert.Equal(0, h.Runtime.DrawList.Meshes.Length);
    }

    [Fact]
    public void The_first_enabled_light_lights_the_scene_and_at_most_eight_contact_shadows_are_drawn()
    {
        Light? second = null;
        using var h = new Headless(r =>
        {
            r.CreateNode("Sun").AddComponent<Light>().Enabled = false;
            second = r.CreateNode("Lamp").AddComponent<Light>();
            // Ten balls against a limit of eight, each at x = i so that the ones kept can be told
            // apart.
            for (int i = 0; i < 10; i++)
            {
                var n = r.CreateNode($"Ball {i}");
                n.LocalPosition = new Vec3(i, 0f, 0f);
                // Three different scales show which axes count: the radius becomes 0.5 * max(3, 2)
                // = 1.5, and the centre's height 1 * 2 = 2.
                n.LocalScale = new Vec3(3f, 2f, 1f);
                var s = n.AddComponent<ContactShadow>();
                s.Center = new Vec3(0f, 1f, 0f);
                s.Radius = 0.5f;
            }
        });
        Render(h);
        var list = h.Runtime.DrawList;
        Assert.Same(second, list.Light);
        var balls = list.ShadowBalls.ToArray();
        Assert.Equal(8, balls.Length);
        // Scaled by the larger of the node's x and y scale.
        Assert.Equal(new DrawList.ShadowBall(new Vec3(0f, 2f, 0f), 1.5f), balls[0]);
        // Ball 7 in the last place means the first eight in creation order are kept and balls 8
        // and 9 are dropped.
        Assert.Equal(7f, balls[7].Center.x);
    }

    sealed class Copy : ImageEffect
    {
        /// <summary>
        /// Passes the image through unchanged; the test needs only the identity and order of the
        /// effects.
        /// </summary>
        public override void OnRenderImage(RenderImage source, RenderImage destination) => Runtime.Graphics.Blit(source, destination);
    }

    [Fact]
    public void Image_effects_run_in_the_order_they_joined_and_the_first_enabled_stack_applies()
    {
        Copy? first = null, second = null;
        PostProcessStack? stack = null;
        using var h = new Headless(r =>
        {
            var camera = r.CreateNode("Camera");
            first = camera.AddComponent<Copy>();
            r.CreateNode("Off").AddComponent<Copy>().Enabled = false;
            second = r.CreateNode("Lens").AddComponent<Copy>();
            // Created before the active stack, so a list that took the first stack without looking
            // at its node would pick this one.
            r.CreateNode("Hidden stack").AddComponent<PostProcessStack>().Node.SetActive(false);
            stack = r.CreateNode("Stack").AddComponent<PostProcessStack>();
        });
        Render(h);
        // The two effects sit on different nodes, so the order spans the whole scene and not just
        // one camera's components.
        Assert.Equal([first!, second!], h.Runtime.DrawList.ImageEffects.ToArray());
        Assert.Same(stack, h.Runtime.DrawList.PostStack);
    }

    [Fact]
    public void A_destroyed_or_disabled_particle_effect_leaves_the_list()
    {
        ParticleEffect? a = null, b = null;
        using var h = new Headless(r =>
        {
            a = r.CreateNode("A").AddComponent<ParticleEffect>();
            b = r.CreateNode("B").AddComponent<ParticleEffect>();
        });
        Render(h);
        Assert.Equal([a!, b!], h.Runtime.DrawList.Particles.ToArray());
        // One effect leaves by destruction of its node and the other by its Enabled flag, so both
        // ways out are covered at once.
        a!.Node.Destroy();
        b!.Enabled = false;
        Render(h);
        // The second frame gives the destruction time to take effect; the test does not demand
        // that the list is empty after the first.
        Render(h);
        Assert.Equal(0, h.Runtime.DrawList.Particles.Length);
    }

    [Fact]
    public void A_held_frame_shows_edits_without_running_game_time()
    {
        MeshRenderer? r = null;
        using var h = new Headless(rt => r = MeshRenderer.Add(rt.CreateNode("Box"), PrimitiveType.Cube, Color.white));
        Render(h);
        float time = h.Runtime.Time.TimeSinceStart;
        r!.Node.LocalPosition = new Vec3(0f, 5f, 0f);
        int drawn = 0;
        // While held, Frame must still rebuild the list and call the draw callback once, yet leave
        // the clock where it was.
        h.Runtime.Held = true;
        h.Runtime.Frame(1f / 60f, () => drawn++);
        Assert.Equal(1, drawn);
        // The node was moved after the first Render, so y = 5 proves the list was collected again
        // during the hold.
        Assert.Equal(5f, h.Runtime.DrawList.Meshes[0].World.Translation.y);
        Assert.Equal(time, h.Runtime.Time.TimeSinceStart);
    }

    sealed class Gizmo : Behaviour
    {
        public bool Throws;
        protected internal override void OnDrawGizmos(DebugDraw draw)
        {
            // Throws before any line is added, so a broken gizmo contributes an error and no line.
            if (Throws) throw new InvalidOperationException("broken gizmo");
            draw.DrawLine(Vec3.zero, Vec3.one, Color.white);
        }
    }

    [Fact]
    public void Gizmos_come_from_enabled_behaviours_and_a_failing_one_is_counted_not_fatal()
    {
        using var h = new Headless(r =>
        {
            r.CreateNode("Drawn").AddComponent<Gizmo>();
            r.CreateNode("Off").AddComponent<Gizmo>().Enabled = false;
            r.CreateNode("Broken").AddComponent<Gizmo>().Throws = true;
        });
        h.Step();
        h.Runtime.DrawGizmos();
        // Of three gizmos just the first leaves a line: the second is disabled and the third
        // throws. DrawGizmos itself must return normally, with the exception added to ErrorCount.
        Assert.Single(h.Runtime.Debug.Lines);
        Assert.Equal(1, h.Runtime.ErrorCount);
        Assert.True(Log.Contains("OnDrawGizmos of"));
    }

    [Fact]
    public void An_instanced_batch_carries_the_style_its_component_asked_for()
    {
        using var h = new Headless(r => r.CreateNode("Empty"));
        var g = h.Runtime.Graphics;
        // 1500 instances exceed the 1023 of one draw and split into 1023 and 477. Both parts must
        // keep PointSprites, hence three batches from two calls.
        g.DrawInstances(Mesh.Shared(PrimitiveType.Sphere), new Material(), new Mat4[1500], DrawStyle.PointSprites);
        // No style is given here, and the expected result is DrawStyle.Mesh.
        g.DrawInstances(Mesh.Shared(PrimitiveType.Sphere), new Material(), new Mat4[3]);
        Assert.Equal([DrawStyle.PointSprites, DrawStyle.PointSprites, DrawStyle.Mesh], g.InstancedBatches.Select(b => b.Style));
    }
}
