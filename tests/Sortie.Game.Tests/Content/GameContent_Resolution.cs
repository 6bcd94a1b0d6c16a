/*
 * Pins down which names the world's resources answer once a GameContent has been loaded and
 * registered. Names that climb out of their folder, carry an extension or are empty after the
 * slash give null, while records and templates come back under their plain names. A level file
 * added later is validated when it is first asked for, and its faults go to the world's log.
 * Registration has to come before any lookup.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.Hosting;

namespace Sortie.Game.Tests.Content;

public class GameContent_Resolution
{
    private readonly HeadlessHost _host = new();

    private World World => _host.World;

    [Theory]
    [InlineData("_Levels/../_Levels/L1_1")]
    [InlineData("_Levels/L1_1/../L1_2")]
    [InlineData("_Levels/../outside")]
    [InlineData("_Levels/..")]
    [InlineData("_Levels//tmp/outside")]
    [InlineData("_Levels/L1_1.json")]
    [InlineData("_Levels/")]
    [InlineData("Waves/../Levels")]
    [InlineData("Waves/../_Levels/L1_1")]
    public void A_name_that_is_not_a_plain_name_inside_the_content_resolves_to_nothing(string name)
    {
        using var folder = new ContentFolder();

        // A real file just outside the content folder, where "../outside" would lead.
        File.WriteAllText(Path.Combine(folder.Root, "outside.json"), folder.Read("_Levels/L1_1.json"));
        GameContent.Load(folder.Directory).Register(World);

        // Several of these names would collapse to a real level if the path were simply
        // normalised, and the file outside holds a valid level. The null must therefore come from
        // refusing the name, not from a missing or faulty file.
        Assert.Null(World.Resources.Load<Template>(name));
    }

    [Fact]
    public void The_records_and_templates_are_named_resources_of_the_world()
    {
        var content = GameContent.Load(ContentFolder.Shipped);
        content.Register(World);

        // Same, not Equal: the world must hand out the very instance that was loaded, so all users
        // share one record.
        Assert.Same(content.Properties, World.Resources.Load<Properties>("Properties"));
        Assert.Same(content.Levels, World.Resources.Load<LevelsScriptableStrings>("Levels"));
        Assert.Same(content, World.Resources.Load<GameContent>("Content"));
        Assert.Equal("_Levels/L1_1", World.Resources.Load<Template>("_Levels/L1_1")?.Name);
        Assert.Equal("Waves/W_Intro", World.Resources.Load<Template>("Waves/W_Intro")?.Name);
        Assert.Null(World.Resources.Load<Template>("_Levels/L9_9"));
        foreach (var name in BuiltInTemplates.Names)
        {
            Assert.NotNull(World.Resources.Load<Template>(name));
        }
    }

    [Fact]
    public void A_level_file_added_after_the_check_is_checked_before_it_is_used()
    {
        using var folder = new ContentFolder();
        // Loading comes before the files are written, so the check made at load time cannot have
        // covered them.
        GameContent.Load(folder.Directory).Register(World);
        folder.Write("_Levels/Late_Good.json", folder.Read("_Levels/L2_1.json"));
        // L2_2 is broken only to serve as the source of Late_Bad; it is never looked up itself.
        folder.Edit("_Levels/L2_2.json", l => l["trays"]![0]!["places"] = 0);
        File.Copy(folder.PathOf("_Levels/L2_2.json"), folder.PathOf("_Levels/Late_Bad.json"));
        // The copy keeps a valid shape and only its wave reference is broken, which shows that the
        // late check follows references as well as the schema.
        folder.Write("_Levels/Late_Lost.json", folder.Read("_Levels/L2_1.json").Replace("\"W_March2S\"", "\"W_Lost\"", StringComparison.Ordinal));

        Assert.NotNull(World.Resources.Load<Template>("_Levels/Late_Good"));
        Assert.Null(World.Resources.Load<Template>("_Levels/Late_Bad"));
        Assert.Null(World.Resources.Load<Template>("_Levels/Late_Lost"));
        // These entries are written by the lookups above, so the log can only be read after them.
        Assert.Contains(World.Log.Entries, e => e.Message == "_Levels/Late_Bad.json: trays[0].places: 0 is below the minimum 1");
        Assert.Contains(World.Log.Entries, e => e.Message == "_Levels/Late_Lost.json: levelWaves[0].wavePrefab: \"W_Lost\" names no file Waves/W_Lost.json");
    }
}
