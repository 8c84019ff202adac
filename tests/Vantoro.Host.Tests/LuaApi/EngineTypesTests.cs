/*
 * Drives animation, sprite, camera and input types from Lua and checks the values a script reads
 * back. Each test sets up its objects in one Run call and reads them in later ones, so what must
 * outlive the first chunk is a Lua global rather than a local. Frames pass only when a test steps
 * the engine.
 */
using Vantoro.Engine;
using Vantoro.Host.Tests.LuaHost;

namespace Vantoro.Host.Tests.LuaApi;

/// <summary>The engine types scripts use beside the host classes, driven from Lua through a few frames.</summary>
public sealed class EngineTypesTests : IDisposable
{
    private readonly LuaHostScene mScene = new();

    public void Dispose() => mScene.Dispose();

    [Fact]
    public void A_script_animates_an_object_with_a_clip_of_its_own()
    {
        mScene.Run("""
            local curve = AnimationCurve.New()
            curve:AddKey(0, 1)
            curve:AddKey(1, 3)
            local clip = AnimationClip.New()
            clip:SetCurve("localScale.y", curve)
            clip.wrapMode = WrapMode.Loop
            popped = GameObject.New("Popped")
            anim = popped:AddComponent("Animation")
            anim:AddClip(clip, "pop")
            assert(anim:Play("pop"))
            """);
        // Fifteen steps of 0.1 make 1.5 seconds. The clip lasts one second and loops, so it stands
        // halfway through its second pass, midway between the keys 1 and 3: a scale of 2. Without
        // the loop the scale could not be back at 2.
        for (int i = 0; i < 15; i++) mScene.Engine.Step(0.1f);

        Assert.Equal(2.0, (double)mScene.Run("return popped.transform.localScale.y")!, 3);
        Assert.Equal(true, mScene.Run("return anim:IsPlaying('pop')"));
        Assert.Contains("'scale.y' is no animated property", mScene.Fail("AnimationClip.New():SetCurve('scale.y', AnimationCurve.New())"));
    }

    [Fact]
    public void A_script_draws_a_sprite_of_its_own_pixels_under_the_camera()
    {
        mScene.Run("""
            local texture = Texture2D.New(2, 1)
            texture:SetPixel(1, 0, Color.red)
            texture:Apply()
            local go = GameObject.New("Pixel")
            renderer = go:AddComponent("SpriteRenderer")
            renderer.sprite = Sprite.Create(texture, Rect.New(0, 0, 2, 1), Vector2.New(0.5, 0.5), 1)
            renderer.flipX = true
            camera = GameObject.New("Eye"):AddComponent("Camera")
            camera.orthographicSize = 5
            """);

        Assert.Equal(true, mScene.Run("return Camera.main == camera"));
        // Two by one pixels at one pixel per unit give a size of 2 by 1, which flipX leaves
        // positive. The last two numbers are the red and green of the pixel set above.
        Assert.Equal("2 1 1 0", mScene.Run("local s = renderer.size local p = renderer.sprite.texture:GetPixel(1, 0) return s.x .. ' ' .. s.y .. ' ' .. p.r .. ' ' .. p.g"));
        // The round trip through screen space loses some float precision, hence the tolerance of
        // 1e-3.
        Assert.Equal(true, mScene.Run("""
            local world = Vector3.New(1.5, -2, 0)
            local back = camera:ScreenToWorldPoint(camera:WorldToScreenPoint(world))
            return math.abs(back.x - world.x) < 1e-3 and math.abs(back.y - world.y) < 1e-3
            """));
    }

    [Fact]
    public void A_script_reads_held_keys_and_buttons_of_the_frame()
    {
        var device = (ManualInputDevice)Input.device;
        // The key is set before the step, so the frame the script then looks at already has it
        // held. A and the left button stay up as the counter-check.
        device.SetKey(KeyCode.Space, true);
        mScene.Engine.Step(1 / 60f);

        Assert.Equal("true true false false", mScene.Run("""
            return tostring(Input.GetKey(KeyCode.Space)) .. ' ' .. tostring(Input.anyKey) .. ' ' ..
                   tostring(Input.GetKey(KeyCode.A)) .. ' ' .. tostring(Input.GetMouseButton(0))
            """));
        Assert.Contains("bad argument #1 to 'Input.GetKey' (number expected, got string)", mScene.Fail("Input.GetKey('space')"));
    }
}
