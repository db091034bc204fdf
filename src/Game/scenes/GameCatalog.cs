using Plunge.Core;

namespace Plunge.Game;

/// <summary>Every scene of the game, in the order the scene picker and --list show them.</summary>
public static class GameCatalog
{
    public const string DefaultScene = "home";

    public static SceneCatalog Create()
    {
        var catalog = new SceneCatalog();
        catalog.AddContent(typeof(GameCatalog).Assembly);
        catalog.Register(new HomeScene());
        catalog.Register(new AquariumScene());
        catalog.Register(new CcdikScene());
        catalog.Register(new ConfigSpaceScene());
        catalog.Register(new ConstraintsScene());
        catalog.Register(new DivingScene());
        catalog.Register(new DivingReplayScene());
        catalog.Register(new EmptyScene());
        catalog.Register(new FabrikScene());
        catalog.Register(new HandScene());
        catalog.Register(new LearnerCurveScene());
        catalog.Register(new LearnerIKScene());
        catalog.Register(new ParticlesScene());
        catalog.Register(new ParticlesLargeScene());
        catalog.Register(new PlaneRayScene());
        catalog.Register(new RandomMovementScene());
        catalog.Register(new RenderStressScene());
        catalog.Register(new ServicesScene());
        catalog.Register(new ShapeScene());
        catalog.Register(new VectorFieldScene());
        return catalog;
    }
}
