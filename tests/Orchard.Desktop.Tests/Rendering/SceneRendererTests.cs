/*
 * Renders small worlds and samples the resulting pictures to check shading, fading, cut-outs,
 * grass, text, icons and model views. Work that needs the graphics context goes through
 * raylib.Run, which hands plain results back for the asserts outside it. Camera scenes come from
 * Fixtures and show 16 pixels per world unit with the origin at pixel (32, 32), so world x -1 is
 * column 16. Canvas scenes use a 216 × 384 screen, where five layout units make one pixel. Rows
 * count from the top in both.
 */
using System.Numerics;
using Orchard.Desktop.Platform;
using Orchard.Desktop.Rendering;
using Orchard.Runtime;

namespace Orchard.Desktop.Tests;

/// <summary>Small scenes drawn off screen in a hidden window; a few pixels are checked, not whole pictures.</summary>
[Collection(RaylibThread.Collection)]
public sealed class SceneRendererTests(RaylibThread raylib)
{
    /// <summary>
    /// The shader list is copied with ToList before the using disposes the GPU resources, and both
    /// happen inside the run. The warning count is a static on RaylibLog, read once the run is over
    /// and the compiling done.
    /// </summary>
    [WindowFact]
    public void Every_shader_compiles_without_warnings()
    {
        var invalid = raylib.Run(() =>
        {
            using var gpu = new GpuResources(raylib.Log);
            return gpu.InvalidShaders.ToList();
        });

        Assert.Empty(invalid);
        Assert.Equal(0, RaylibLog.ShaderWarnings);
    }

    [WindowFact]
    public void Lit_cube_shows_its_colour_and_leaves_the_background_around_it()
    {
        var picture = raylib.Run(() =>
        {
            var world = Fixtures.CameraWorld();
            Fixtures.Spawn(world, Fixtures.Cube(), new Material("lit", new Rgba(0.9f, 0.1f, 0.1f)), Vector3.Zero);
            return Fixtures.Render(world);
        });

        var centre = picture[32, 32];
        // The limits are loose because the light shades the colour: only the balance of red over
        // green and blue is checked, not the exact value.
        Assert.True(centre.R > 120 && centre.G < 60 && centre.B < 60, $"centre {centre}");
        // Pixel (2, 2) is nearly two world units from the centre both ways, clear of the cube, so
        // it must still be the sky.
        Assert.True(picture.Distance(2, 2, Fixtures.Sky) < 4, $"corner {picture[2, 2]}");
    }

    /// <summary>
    /// One world is drawn twice, first under its default light and then with the globals changed,
    /// so the difference between the pictures comes from those globals and the haze alone. The
    /// plain picture has to be taken first, as the changes stay in the world.
    /// </summary>
    [WindowFact]
    public void The_season_lights_what_is_lit_and_its_sky_hazes_the_top_of_the_picture()
    {
        var (plain, seasoned) = raylib.Run(() =>
        {
            var world = Fixtures.CameraWorld();
            Fixtures.Spawn(world, Fixtures.Cube(), new Material("lit", Rgba.White), Vector3.Zero);
            var plain = Fixtures.Render(world);

            // A red light from everywhere, and a haze over the upper half.
            world.ShaderGlobals.SetColor(ShaderProperties.SunColor, new Rgba(1f, 0f, 0f));
            world.ShaderGlobals.SetColor(ShaderProperties.SkyLight, new Rgba(1f, 0f, 0f));
            // Sun, sky and ground light are all turned red; one left as it was could put green or
            // blue back on the white cube and fail the check on row 40.
            world.ShaderGlobals.SetColor(ShaderProperties.GroundLight, new Rgba(1f, 0f, 0f));
            world.MainCamera!.SkyHaze = 0.5f;
            return (plain, Fixtures.Render(world));
        });

        Assert.True(plain[32, 40].G > 120 && plain[32, 40].B > 120, $"plain light {plain[32, 40]}");
        Assert.True(seasoned[32, 40].R > 120 && seasoned[32, 40].G < 10 && seasoned[32, 40].B < 10, $"red light {seasoned[32, 40]}");

        // Full sky at the top edge, the cube's own red below the haze (above), and between them the cube hazed.
        Assert.True(seasoned.Distance(32, 0, Fixtures.Sky) < 12, $"top edge {seasoned[32, 0]}");
        // Under red light the cube has no blue of its own, so blue at row 24 can only be haze.
        // Haze 0.5 covers rows 0 to 32, which puts row 24 a quarter of the way up it: some blue,
        // but less than at the top edge.
        Assert.True(seasoned[32, 24].B > 40 && seasoned[32, 24].B < seasoned[32, 0].B, $"hazed cube {seasoned[32, 24]}");
    }

    /// <summary>
    /// Both trees are black cubes on the same shader, and only the left one is given a clip value.
    /// With the kept point at x -1 the left tree covers it and must open; at x 1 the left tree
    /// covers nothing and must stay solid. The right tree must stay solid both times, even when the
    /// point is behind it.
    /// </summary>
    [WindowTheory]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void Faded_tree_opens_only_where_it_covers_what_it_keeps_in_sight_and_its_value_does_not_leak(float keptInSightX, bool opens)
    {
        var picture = raylib.Run(() =>
        {
            var world = Fixtures.CameraWorld();
            var cube = Fixtures.Cube();
            var faded = new Material("tree", Rgba.Black);
            faded.SetFloat(ShaderProperties.AlphaClip, 0.2f);
            var left = Fixtures.Spawn(world, cube, faded, new Vector3(-1f, 0f, 0f));
            left.LocalScale = new Vector3(0.5f);
            // A separate material with no AlphaClip set: if the left tree's 0.2 stayed on the
            // shared program, this tree would open too.
            var right = Fixtures.Spawn(world, cube, new Material("tree", Rgba.Black), new Vector3(1f, 0f, 0f));
            right.LocalScale = new Vector3(0.5f);

            // Behind the left tree as the camera sees it, or behind the right one (which is not faded).
            world.ShaderGlobals.SetVector(ShaderProperties.SeeThroughCentre, new Vector4(keptInSightX, 0f, 2f, 1f));

            // Two frames: the second opaque draw follows the first frame's faded one on the same program.
            return Fixtures.Render(world, frames: 2);
        });

        if (opens)
        {
            // The limit is 76.5 rather than the 4 used for bare sky, so a trace of the black tree
            // may remain.
            Assert.True(picture.Distance(16, 32, Fixtures.Sky) < 0.3 * 255, $"faded {picture[16, 32]}");
        }
        else
        {
            // The tree is black and the sky is not, so a low blue value means the tree still
            // covers the pixel.
            Assert.True(picture[16, 32].B < 20, $"faded but hiding nothing {picture[16, 32]}");
        }

        Assert.True(picture[48, 32].B < 20, $"opaque {picture[48, 32]}");
    }

    [WindowFact]
    public void Wall_is_cut_open_round_the_cutout_position_only()
    {
        var picture = raylib.Run(() =>
        {
            var world = Fixtures.CameraWorld();
            var wall = new Material("wall", new Rgba(0.9f, 0.8f, 0.3f));
            var aspect = world.Screen.Aspect;
            // The position is a fraction of the picture with y divided by the aspect, so 0.5 and
            // 0.5 / aspect name the middle, where pixel (32, 32) is checked.
            wall.SetVector(ShaderProperties.CutoutPosition, new Vector4(0.5f, 0.5f / aspect, 0f, 0f));
            wall.SetFloat(ShaderProperties.CutoutSize, 0.1f);
            wall.SetFloat(ShaderProperties.FalloffSize, 0.05f);
            var e = Fixtures.Spawn(world, Fixtures.Cube(), wall, Vector3.Zero);
            e.LocalScale = new Vector3(3f, 3f, 0.2f);
            return Fixtures.Render(world);
        });

        Assert.True(picture.Distance(32, 32, Fixtures.Sky) < 4, $"hole {picture[32, 32]}");
        // Pixel (32, 6) is 26 rows above the middle, about 0.4 of the picture's height. That is
        // well beyond size plus falloff, 0.1 + 0.05, so the wall must be whole there.
        Assert.True(picture.Distance(32, 6, Fixtures.Sky) > 100, $"wall {picture[32, 6]}");
    }

    // With blades beside it, the patch is baked in cells: the pusher, outside the blade's cell, must still reach it.
    [WindowTheory]
    [InlineData(0)]
    [InlineData(300)]
    public void Grass_blade_bends_away_from_a_pusher(int bladesBeside)
    {
        // Each call builds and draws a fresh world, so the two pictures differ only in the number
        // of pushers.
        Picture Draw(int pushers) => raylib.Run(() =>
        {
            var world = Fixtures.CameraWorld();
            var card = Fixtures.Card(0.1f, 2f);
            var material = new Material("grass", Rgba.White);
            Fixtures.Spawn(world, card, material, new Vector3(0f, -1.5f, 0f));
            for (var i = 0; i < bladesBeside; i++)
            {
                // Ten blades to a row (i / 10 is a whole-number division): 300 of them fill x 2.5
                // to 3.4 and z 3 to 3.29, well away from the blade under test. They share its mesh
                // and material, so they belong to the same patch.
                Fixtures.Spawn(world, card, material, new Vector3(2.5f + (i % 10 * 0.1f), -1.5f, 3f + (i / 10 * 0.01f)));
            }

            // The pusher stands half a unit to the left of the blade, so the blade should lean
            // right, off its column. The other three slots are filler.
            world.ShaderGlobals.SetVectorArray(ShaderProperties.Positions, [new Vector4(-0.5f, 0f, 0f, 0f), Vector4.Zero, Vector4.Zero, Vector4.Zero]);
            // The array is the same in both pictures; this count alone decides whether its first
            // entry acts, so Draw(0) gives the upright blade.
            world.ShaderGlobals.SetFloat(ShaderProperties.PositionCount, pushers);
            return Fixtures.Render(world);
        });

        // World (0, 0.3), near the blade's upright tip, is pixel (32, 27).
        var upright = Draw(0);
        var pushed = Draw(1);
        Assert.True(upright.Distance(32, 27, Fixtures.Sky) > 60, $"upright {upright[32, 27]}");
        // The blade is 0.1 units wide, under two pixels, so even a small bend at the tip leaves
        // bare sky here.
        Assert.True(pushed.Distance(32, 27, Fixtures.Sky) < 4, $"pushed {pushed[32, 27]}");
    }

    /// <summary>
    /// A new value needs its own InlineData and a case in the switch that applies the change, which
    /// has no default. The switch that checks the picture does have one, and it expects the left
    /// blade to be gone.
    /// </summary>
    public enum BladeChange
    {
        Moved,
        OwnColour,
        SharedColour,
        Destroyed,
        Deactivated,
        RendererDisabled,
    }

    // The renderer keeps a patch without walking its blades once nothing has changed: each change must still show.
    [WindowTheory]
    [InlineData(BladeChange.Moved)]
    [InlineData(BladeChange.OwnColour)]
    [InlineData(BladeChange.SharedColour)]
    [InlineData(BladeChange.Destroyed)]
    [InlineData(BladeChange.Deactivated)]
    [InlineData(BladeChange.RendererDisabled)]
    public void A_grass_patch_kept_unwalked_still_shows_each_change_to_its_blades(BladeChange change)
    {
        var picture = raylib.Run(() =>
        {
            var world = Fixtures.CameraWorld();
            var shared = new Material("grass", Rgba.White);
            var patch = world.Spawn(new Entity("Patch"));
            var card = Fixtures.Card(0.4f, 2f);
            Entity Blade(float x)
            {
                var blade = new Entity("Blade") { LocalPosition = new Vector3(x, -1.5f, 0f) };
                // Each blade reads through its own instance, as the game's do.
                var renderer = blade.Add(Renderer.Create(card, shared));
                // The read is needed though its result is dropped: it gives the blade its own
                // material instance. OwnColour can then redden one blade, while SharedColour must
                // still reach both through their instances.
                _ = renderer.Material;
                patch.AddChild(blade);
                return blade;
            }

            var left = Blade(-1f);
            Blade(1f);

            // Three frames as they were, then the change, then the frame that must show it.
            return Fixtures.Render(world, frames: 4, beforeFrame: frame =>
            {
                if (frame != 3)
                {
                    return;
                }

                switch (change)
                {
                    case BladeChange.Moved:
                        left.LocalPosition = new Vector3(0f, -1.5f, 0f);
                        break;
                    case BladeChange.OwnColour:
                        left.Get<Renderer>()!.Material.Color = new Rgba(1f, 0f, 0f);
                        break;
                    case BladeChange.SharedColour:
                        // Set on the material both blades were made from, not on an instance, so
                        // the right blade must turn red as well.
                        shared.Color = new Rgba(1f, 0f, 0f);
                        break;
                    case BladeChange.Destroyed:
                        left.Destroy();
                        break;
                    case BladeChange.Deactivated:
                        left.SetActive(false);
                        break;
                    case BladeChange.RendererDisabled:
                        left.Get<Renderer>()!.Enabled = false;
                        break;
                }
            });
        });

        // World x -1, 0 and 1 at y -0.5 are pixels 16, 32 and 48 of row 40.
        var atLeft = picture[16, 40];
        var atMiddle = picture[32, 40];
        var atRight = picture[48, 40];
        var rightRed = change == BladeChange.SharedColour;
        // Red is high for white and for red alike, so green tells them apart: above 200 when the
        // blade is white, not above it when it is red. The comparison with rightRed accepts just
        // the one that fits the change.
        Assert.True(atRight.R > 200 && (atRight.G > 200) != rightRed, $"other blade {atRight}");
        switch (change)
        {
            case BladeChange.Moved:
                // Both ends of the move are checked: a batch kept from before would leave the
                // blade at column 16, and one that only dropped it would leave column 32 empty.
                Assert.True(picture.Distance(16, 40, Fixtures.Sky) < 4, $"left {atLeft}");
                Assert.True(atMiddle.G > 200, $"middle {atMiddle}");
                break;
            case BladeChange.OwnColour or BladeChange.SharedColour:
                Assert.True(atLeft.R > 200 && atLeft.G < 60, $"left {atLeft}");
                break;
            // Destroyed, deactivated and disabled blades all have to leave bare sky behind.
            default:
                Assert.True(picture.Distance(16, 40, Fixtures.Sky) < 4, $"left {atLeft}");
                break;
        }
    }

    [WindowFact]
    public void Text_label_draws_its_letters_in_the_ttf_font()
    {
        var (picture, trueType) = raylib.Run(() =>
        {
            var world = new World();
            world.Screen.Width = 216;
            world.Screen.Height = 384;
            var canvas = new Entity("Canvas");
            canvas.Add(new Canvas());
            var text = new Entity("Title");
            // At a fifth of the layout size, font size 220 comes to 44 pixels and the label to 200
            // × 80.
            text.Add(new TextLabel { Text = "Orchard", FontSize = 220f, Size = new Vector2(1000f, 400f), Color = Rgba.Black });
            canvas.AddChild(text);
            world.Spawn(canvas);
            using var font = new TextFont();
            // The ink count alone can't tell one font from another, so a TextFont is loaded here
            // just to ask whether it is a TrueType one.
            return (FrameFixture.Render(world, raylib.Log), font.IsTrueType);
        });

        Assert.True(trueType);
        var inked = 0;
        // The box is 196 × 44 = 8624 pixels round the screen's centre, so the 600 asked for below
        // is about 7% of it.
        for (var y = 170; y < 214; y++)
        {
            for (var x = 10; x < 206; x++)
            {
                inked += picture[x, y].R < 80 ? 1 : 0;
            }
        }

        // Thick letters about 44 px tall cover a good share of their box; an empty box would have none.
        Assert.True(inked > 600, $"{inked} dark pixels");
    }
    [WindowFact]
    public void Icon_shows_its_mesh_the_right_way_up()
    {
        var picture = raylib.Run(() =>
        {
            var (world, canvas) = PortraitCanvas();
            var icon = new Entity("Icon");
            // The type is written out in full because plain Picture means the rendered image in
            // these tests.
            icon.Add(new ImageView { Picture = Orchard.Runtime.Picture.Icon("RedOverBlue", RedOverBlue(), [new Material("lit", Rgba.White)]), Size = new Vector2(600f, 600f) });
            canvas.AddChild(icon);
            world.Spawn(canvas);
            return FrameFixture.Render(world, raylib.Log);
        });

        // The icon is 120 px square round the screen's centre (108, 192); rows count from the top.
        var above = picture[108, 192 - 25];
        var below = picture[108, 192 + 25];
        Assert.True(above.R > 60 && above.B < 30, $"above {above}");
        Assert.True(below.B > 60 && below.R < 30, $"below {below}");
    }

    /// <summary>
    /// Tilt and TurnSpeed are zero, so the yaw alone decides which face is seen: red at 0, blue
    /// after half a turn.
    /// </summary>
    [WindowTheory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    public void A_model_view_turns_its_mesh_inside_its_rectangle_over_what_was_drawn_before(float yaw, bool frontShows)
    {
        var picture = raylib.Run(() =>
        {
            var (world, canvas) = PortraitCanvas();
            var card = canvas.AddChild(new Entity("Card"));
            // White over the whole 1080 × 1920 layout and added before the model, so white beside
            // the model shows that the view does not clear what lies beneath it.
            card.Add(new ImageView { Picture = Orchard.Runtime.Picture.RoundedRect("Card", Rgba.White, 0f), Size = new Vector2(1080f, 1920f) });
            var model = canvas.AddChild(new Entity("Model"));
            model.Add(new ModelView { Mesh = RedFrontBlueBack(), Materials = [new Material("lit", Rgba.White)], Yaw = yaw, Tilt = 0f, TurnSpeed = 0f, Size = new Vector2(600f, 300f) });
            world.Spawn(canvas);
            return FrameFixture.Render(world, raylib.Log);
        });

        // The view is 120 x 60 px round the screen's centre (108, 192); the box fills the middle of its height.
        var middle = picture[108, 192];
        Assert.True(frontShows ? middle.R > 60 && middle.B < 30 : middle.B > 60 && middle.R < 30, $"middle {middle}");
        // The view spans columns 48 to 168 and rows 162 to 222. Column 53 is thus inside it but
        // beside the box, while row 152 below is outside it.
        Assert.True(picture.Distance(108 - 55, 192, Rgba.White) < 4, $"beside the model, inside the view {picture[108 - 55, 192]}");
        Assert.True(picture.Distance(108, 192 - 40, Rgba.White) < 4, $"above the view {picture[108, 192 - 40]}");
    }

    // A world of 216 x 384 pixels, a fifth of the reference screen, and a canvas to spawn once filled.
    private static (World World, Entity Canvas) PortraitCanvas()
    {
        var world = new World();
        world.Screen.Width = 216;
        world.Screen.Height = 384;
        var canvas = new Entity("Canvas");
        canvas.Add(new Canvas());
        return (world, canvas);
    }

    // A box, red on its face towards the viewer (-z), blue on the far one, grey round its sides.
    private static MeshData RedFrontBlueBack()
    {
        var cube = Fixtures.Cube();
        // Colours go by vertex, in the order of the normals. A face normal has z -1, 1 or 0, so
        // the limits at ±0.5 sort front, back and sides without comparing floats for equality.
        var colors = cube.Normals.Select(n => n.Z < -0.5f ? new Rgba(1f, 0f, 0f) : n.Z > 0.5f ? new Rgba(0f, 0f, 1f) : new Rgba(0.5f, 0.5f, 0.5f)).ToArray();
        return new MeshData("red-front-blue-back", cube.Positions, cube.Normals, cube.Indices, colors);
    }

    // A card facing -z, red above its middle and blue below.
    private static MeshData RedOverBlue()
    {
        // The corners on the middle line appear twice, once for each half, so the colour changes
        // sharply there; shared corners would blend red into blue.
        Vector3[] positions = [new(-1f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f), new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 0f, 0f), new(-1f, 0f, 0f)];
        var normals = new Vector3[positions.Length];
        Array.Fill(normals, -Vector3.UnitZ);
        var red = new Rgba(1f, 0f, 0f);
        var blue = new Rgba(0f, 0f, 1f);
        // Both quads go round the same way, the second with indices four higher. Triangle 0, 3, 2
        // runs up and then right as seen from -z, and its cross product points to -z like the
        // normals.
        return new MeshData("red-over-blue", positions, normals, [0, 3, 2, 0, 2, 1, 4, 7, 6, 4, 6, 5], [red, red, red, red, blue, blue, blue, blue]);
    }
}
