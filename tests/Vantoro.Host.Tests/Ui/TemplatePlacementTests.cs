/*
 * Loads a JSON template whose children carry the animation, gradient, line and hyperlink
 * components, then checks that they run on a live canvas. The template goes through
 * TemplateSerializer.Load with the nested resolver supplying textures and sprites, and the result
 * is instantiated and parented to the scene's canvas. The scene is then stepped once for the whole
 * set, so the assertions read the state of the different components at one shared moment. An empty
 * error log at the end covers failures that leave the visible values intact.
 */
using System.Numerics;
using EasyAnimationSpace;
using Vantoro.Engine;
using Vantoro.Host.Ui.Animation;
using Vantoro.Host.Ui.Effects;
using Vantoro.Host.Ui.Lines;
using Vantoro.Host.Ui.Links;
using VT_Game;

namespace Vantoro.Host.Tests.Ui;

/// <summary>The animation and drawing components placed by an object template, as the authoring places them.</summary>
public sealed class TemplatePlacementTests : IDisposable
{
    /// <summary>
    /// The "$asset" names must match the keys of the resolver's dictionary, and the child names
    /// must match the paths given to Find. The frame rates of 10 and the 0.3 s animation time are
    /// tied to the step length used in the test.
    /// </summary>
    private const string Prefab = """
    {
      "version": 1,
      "root": {
        "name": "Showcase",
        "components": [ { "type": "Vantoro.Engine.RectTransform", "fields": { "sizeDelta": [400, 400] } } ],
        "children": [
          { "name": "Hero", "components": [
              { "type": "Vantoro.Engine.RectTransform" },
              { "type": "VTSpriteAnimation", "fields": { "texture": { "$asset": "sheet.png" }, "ui": true, "aniTriget": "Right", "limit": 10 } } ] },
          { "name": "Strip", "components": [
              { "type": "Vantoro.Engine.RectTransform" },
              { "type": "RawImage" },
              { "type": "UIImageAnimation", "fields": { "m_Texture": { "$asset": "sheet.png" }, "m_HCount": 4, "m_VCount": 4, "m_Direction": 1, "m_FPS": 10 } } ] },
          { "name": "Flip", "components": [
              { "type": "Vantoro.Engine.RectTransform" },
              { "type": "Image" },
              { "type": "UISpriteAnimation", "fields": { "m_Sprites": [ { "$asset": "a.png" }, { "$asset": "b.png" } ], "m_FPS": 10, "m_IsSnap": false } },
              { "type": "UIGradient", "fields": { "GradientType": "Horizontal", "gradient": {
                  "colorKeys": [ { "color": [1, 0, 0, 1], "time": 0 }, { "color": [0, 0, 1, 1], "time": 1 } ],
                  "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 1, "time": 1 } ], "mode": "Blend" } } } ] },
          { "name": "Frames", "components": [
              { "type": "Vantoro.Engine.RectTransform" },
              { "type": "Image" },
              { "type": "UGUISpriteAnimation", "fields": { "SpriteFrames": [ { "$asset": "a.png" }, { "$asset": "b.png" } ], "FPS": 10, "AutoPlay": true, "Loop": true } } ] },
          { "name": "Pulse", "components": [
              { "type": "Vantoro.Engine.RectTransform" },
              { "type": "EasyAnimation", "fields": { "isAutoPlay": true, "isLoop": true, "isBack": true, "mode": "Enlarge", "rectSize": [2, 2, 1], "easetype": "OutBack", "animationTime": 0.3 } } ] },
          { "name": "Line", "components": [
              { "type": "Vantoro.Engine.RectTransform" },
              { "type": "UILineRenderer", "fields": { "lineWidth": 6, "lineCaps": true, "lineJoin": "Miter",
                  "points": [ { "position": [0, 0] }, { "position": [50, 0] }, { "position": [50, 50] } ] } } ] },
          { "name": "Link", "components": [
              { "type": "Vantoro.Engine.RectTransform", "fields": { "sizeDelta": [300, 40] } },
              { "type": "HyperlinkText", "fields": { "text": "read <a href=rules>the rules</a>", "fontSize": 20 } } ] }
        ]
      }
    }
    """;

    private readonly CanvasScene mScene = new();

    public void Dispose() => mScene.Dispose();

    private sealed class Assets : IAssetResolver
    {
        private readonly Dictionary<string, EngineObject> mAssets;

        public Assets()
        {
            // Both sprites share one texture, and "b" covers only a 4 by 4 corner of it. The
            // assertions tell them apart by name, which is why they are named here.
            var sheet = CanvasScene.Sheet(4, 4, 16);
            var small = new Texture2D(8, 8);
            mAssets = new()
            {
                ["sheet.png"] = sheet,
                ["a.png"] = Named(Sprite.Create(small), "a"),
                ["b.png"] = Named(Sprite.Create(small, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)), "b"),
            };
        }

        private static Sprite Named(Sprite s, string name)
        {
            s.name = name;
            return s;
        }

        /// <summary>
        /// An unknown path gives null, and the requested type is not checked against the stored
        /// object.
        /// </summary>
        public EngineObject? ResolveAsset(string assetPath, Type type) => mAssets.GetValueOrDefault(assetPath);
    }

    [Fact]
    public void Every_component_works_when_an_instantiated_template_places_it()
    {
        var prototype = TemplateSerializer.Load(Prefab, "Showcase.prefab", new Assets());
        var root = EngineObject.Instantiate(prototype);
        root.transform.SetParent(mScene.Canvas.transform, false);
        // The null-forgiving operators mean that a misspelt child name ends in a
        // NullReferenceException, not in a failed assertion.
        T Find<T>(string child) where T : Component => root.transform.Find(child)!.GetComponent<T>()!;

        // At 10 frames per second a frame lasts 0.1 s, so a step of 0.11 s crosses a frame
        // boundary. Three steps make 0.33 s, which is also past the 0.3 s of the "Pulse"
        // animation.
        mScene.Step(0.11f, 3);

        Assert.Equal("7", Find<Image>("Hero").sprite!.name);
        Assert.Equal(new Vector2(10, 10), Find<RectTransform>("Hero").rect.size);
        // A 4 by 4 grid has cells a quarter wide and a quarter high, so x = 0.75 is the last
        // column.
        Assert.Equal(new Rect(0.75f, 0.25f, 0.25f, 0.25f), Find<RawImage>("Strip").uvRect);
        // With two sprites, an odd number of advances from "a" ends on "b".
        Assert.Equal("b", Find<Image>("Flip").sprite!.name);
        Assert.Contains(Find<Image>("Flip").MeshVertices, v => v.color == Color.red);
        Assert.Contains(Find<Image>("Flip").MeshVertices, v => v.color == Color.blue);
        Assert.Equal("b", Find<Image>("Frames").sprite!.name);
        // Its single run of 0.3 s is over by now, so it is still playing only because it loops.
        Assert.True(Find<EasyAnimation>("Pulse").isPlaying);
        Assert.NotEqual(Vector3.One, Find<Transform>("Pulse").localScale);
        // The count fits two segments and two end caps at four vertices each, with nothing added
        // for the miter join.
        Assert.Equal(4 * 4, Find<UILineRenderer>("Line").MeshVertices.Count);
        Assert.Equal("rules", Assert.Single(Find<HyperlinkText>("Link").HrefInfos).name);
        Assert.Empty(mScene.Errors);
    }
}
