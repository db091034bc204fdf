using Plunge.Core;

namespace Plunge.Game;

/// <summary>Every scene of the game, in the order the scene picker and --list show them.</summary>
public static class GameCatalog
{
    public const string DefaultScene = "home";

    public static SceneCatalog Create()
    {
        var catalog = new SceneCatalog();
        catalog.AddResources(new EffectTemplates());
        Add(catalog, new HomeScene());
        Add(catalog, new AquariumScene());
        Add(catalog, new CcdikScene());
        Add(catalog, new ConfigSpaceScene());
        Add(catalog, new ConstraintsScene());
        Add(catalog, new DivingScene());
        Add(catalog, new DivingReplayScene());
        Add(catalog, new EmptyScene());
        Add(catalog, new FabrikScene());
        Add(catalog, new HandScene());
        Add(catalog, new LearnerCurveScene());
        Add(catalog, new LearnerIKScene());
        Add(catalog, new ParticlesScene());
        Add(catalog, new ParticlesLargeScene());
        Add(catalog, new PlaneRayScene());
        Add(catalog, new RandomMovementScene());
        Add(catalog, new RenderStressScene());
        Add(catalog, new ServicesScene());
        Add(catalog, new ShapeScene());
        Add(catalog, new VectorFieldScene());
        return catalog;
    }

    /// <summary>Every scene comes in from the dark rather than with a hard cut.</summary>
    static void Add(SceneCatalog catalog, ISceneBuilder scene) =>
        catalog.Register(scene.Name, runtime =>
        {
            scene.Build(runtime);
            SceneKit.FadeIn(runtime);
        });

    /// <summary>The scenes only a developer needs: the picker's corner button and the toolkit list show them with --dev.</summary>
    public static readonly string[] TestScenes = { "empty", "render-stress", "services" };
}
