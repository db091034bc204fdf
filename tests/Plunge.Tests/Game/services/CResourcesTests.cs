using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public sealed class CResourcesTests : IDisposable
{
    readonly Headless _h = new(_ => { });
    // The cache lives as long as the process, so every test uses paths of its own.
    readonly string _prefix = "Test/" + Guid.NewGuid().ToString("N") + "/";
    int _loads;

    public void Dispose() => _h.Dispose();

    string Template(string name, Vec3 position = default)
    {
        string path = _prefix + name;
        _h.Runtime.Resources.Register(path, () =>
        {
            _loads++;
            var node = new SceneNode(name) { LocalPosition = position, LocalRotation = Quat.Euler(0f, 90f, 0f) };
            new SceneNode("Child").SetParent(node, worldPositionStays: false);
            return node;
        });
        return path;
    }

    public sealed class Settings
    {
        public int Lives;
        public string Title = "";
    }

    [Fact]
    public void Spawning_twice_loads_once_and_gives_two_separate_nodes_in_the_scene()
    {
        string path = Template("Splash");

        var a = CResources.Instantiate(path, new Vec3(1f, 2f, 3f), Quat.identity, null)!;
        var b = CResources.Instantiate(path, new Vec3(-1f, 0f, 0f), Quat.Euler(0f, 45f, 0f), null)!;

        Assert.Equal(1, _loads);
        Assert.NotSame(a, b);
        Assert.Contains(a, _h.Runtime.Roots);
        Assert.Contains(b, _h.Runtime.Roots);
        Assert.True(a.Position == new Vec3(1f, 2f, 3f));
        Assert.True(Quat.Angle(b.Rotation, Quat.Euler(0f, 45f, 0f)) < 0.01f);
        Assert.NotNull(b.Find("Child"));
    }

    [Fact]
    public void A_missing_path_is_asked_for_once_and_then_answered_from_the_cache()
    {
        string path = _prefix + "Nothing";
        Assert.Null(CResources.Instantiate(path, Vec3.zero));
        int asked = 0;
        _h.Runtime.Resources.Register(path, () => { asked++; return new SceneNode(); });

        Assert.Null(CResources.Load<SceneNode>(path));
        Assert.Null(CResources.Instantiate(path));
        Assert.Equal(0, asked);
    }

    [Fact]
    public void A_path_first_loaded_as_one_type_cannot_be_read_as_another()
    {
        string path = Template("Poof");
        Assert.NotNull(CResources.Load<SceneNode>(path));
        Assert.Throws<InvalidCastException>(() => CResources.Load<TextAsset>(path));
        Assert.Throws<InvalidCastException>(() => CResources.LoadFromJson<Settings>(path));
    }

    [Fact]
    public void The_placement_forms_put_the_copy_where_they_say()
    {
        string path = Template("Fx", position: new Vec3(0f, 5f, 0f));
        var parent = _h.Runtime.CreateNode("Parent");
        parent.Position = new Vec3(10f, 0f, 0f);
        parent.Rotation = Quat.Euler(0f, 30f, 0f);

        var underParent = CResources.Instantiate(path, parent)!;
        var asTemplate = CResources.Instantiate(path)!;
        var atPoint = CResources.Instantiate(path, new Vec3(0f, 1f, 0f))!;
        var placedUnder = CResources.Instantiate(path, new Vec3(4f, 0f, 0f), Quat.Euler(0f, 60f, 0f), parent)!;

        Assert.Same(parent, underParent.Parent);
        Assert.True(underParent.Position == Vec3.zero);
        Assert.True(Quat.Angle(underParent.Rotation, Quat.identity) < 0.01f);
        Assert.Null(asTemplate.Parent);
        Assert.True(asTemplate.Position == new Vec3(0f, 5f, 0f));
        Assert.True(Quat.Angle(asTemplate.Rotation, Quat.Euler(0f, 90f, 0f)) < 0.01f);
        Assert.True(atPoint.Position == new Vec3(0f, 1f, 0f) && Quat.Angle(atPoint.Rotation, Quat.identity) < 0.01f);
        Assert.Same(parent, placedUnder.Parent);
        Assert.True(placedUnder.Position == new Vec3(4f, 0f, 0f));
        Assert.True(Quat.Angle(placedUnder.Rotation, Quat.Euler(0f, 60f, 0f)) < 0.01f);
    }

    [Fact]
    public void Json_text_assets_are_parsed_once_and_bad_ones_are_logged_and_cached_as_absent()
    {
        string good = _prefix + "settings", bad = _prefix + "broken";
        int reads = 0;
        _h.Runtime.Resources.Register(good, () => { reads++; return new TextAsset("""{"Lives":3,"Title":"deep"}"""); });
        _h.Runtime.Resources.Register(bad, () => { reads++; return new TextAsset("{\"Lives\":"); });
        Log.StartCapture();

        var settings = CResources.LoadFromJson<Settings>(good)!;
        Assert.Equal((3, "deep"), (settings.Lives, settings.Title));
        Assert.Same(settings, CResources.LoadFromJson<Settings>(good));
        Assert.Null(CResources.LoadFromJson<Settings>(bad));
        Assert.Null(CResources.LoadFromJson<Settings>(bad));
        Assert.Null(CResources.LoadFromJson<Settings>(_prefix + "missing"));
        Assert.Equal(2, reads);
        Assert.Equal(1, Log.Count($"CResources: '{bad}' is not JSON of a Settings"));
    }
}
