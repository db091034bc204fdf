using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class SceneListTests
{
    [Fact]
    public void The_catalog_holds_every_scene_in_the_pickers_order()
    {
        Assert.Equal(new[]
        {
            "home", "aquarium", "ccdik", "config-space", "constraints", "diving", "diving-replay", "empty", "fabrik", "hand",
            "learner-curve", "learner-ik", "particles", "particles-large", "plane-ray", "random-movement", "render-stress", "services",
            "shape", "vector-field",
        }, GameCatalog.Create().Names);
    }

    [Fact]
    public void Scenes_are_listed_in_the_order_they_were_registered()
    {
        var catalog = new SceneCatalog();
        catalog.Register("zeta", _ => { });
        catalog.Register("alpha", _ => { });
        Assert.Equal(new[] { "zeta", "alpha" }, catalog.Names);
        Assert.Throws<InvalidOperationException>(() => catalog.Register("alpha", _ => { }));
    }
}
