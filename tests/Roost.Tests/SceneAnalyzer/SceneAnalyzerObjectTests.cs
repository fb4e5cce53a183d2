/*
 * Builds a small scene of primitives and renderers and checks the lists that SceneAnalyzerObject
 * returns for vertex counts and materials. The expected lists are in creation order and include
 * switched-off objects.
 */
using Ark.Roost.SceneAnalyzer;
using Engine;

namespace Roost.Tests.SceneAnalyzer;

public class SceneAnalyzerObjectTests
{
    [Fact]
    public void Queries_cover_inactive_objects_and_name_each_object_once()
    {
        _ = new GameWorld();
        var shared = new Material("Shared", Color.White);
        // Box has more than 4 vertices but not more than 24, while a sphere has more than 24, so
        // the two limits below separate them.
        var box = Primitive.Create(PrimitiveShape.Box, "Box", shared);
        var ball = Primitive.Create(PrimitiveShape.Sphere, "Ball");
        var hiddenBall = Primitive.Create(PrimitiveShape.Sphere, "HiddenBall", shared);
        hiddenBall.SetActive(false);
        // Two renderers share one material on this object. It must be listed once, and must not
        // count as having more than one material.
        var twice = new GameObject("Twice");
        twice.AddComponent<SpriteRenderer>().SharedMaterial = shared;
        twice.AddComponent<LineRenderer>().SharedMaterial = shared;
        // A sprite renderer that was given no material counts as zero, unlike Ball, whose
        // primitive has one without being told.
        var bare = new GameObject("Bare").AddComponent<SpriteRenderer>().GameObject;
        var analyzer = new GameObject("Analyzer").AddComponent<SceneAnalyzerObject>();

        Assert.Equal([ball, hiddenBall], analyzer.FindVertexMoreThan(24));
        Assert.Equal([box, ball, hiddenBall], analyzer.FindVertexMoreThan(4));
        Assert.Equal([box, hiddenBall, twice], analyzer.FindObjectsWithMaterial(shared));
        Assert.Equal([box, ball, hiddenBall, twice], analyzer.FindMaterialMoreThan(0));
        Assert.DoesNotContain(bare, analyzer.FindMaterialMoreThan(0));
        Assert.Empty(analyzer.FindMaterialMoreThan(1));
    }
}
