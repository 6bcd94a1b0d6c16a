/*
 * Checks how PanelGame.InitLevelsUi turns a level index, a sub-level count and a sub-level index
 * into a caption and one row of dots. The constructor gives each case a fresh menu with hand-made
 * rows that are all visible, so a row found hidden was hidden by the call. The later tests then
 * break one input at a time (the range, the row, the dots or the caption) and check both the
 * warning and what still gets updated.
 */
using Quarn;
using Sortie.Engine.Core;
using Sortie.Engine.UI;

namespace Sortie.Game.Tests.Interface;

public class PanelGame_LevelsUi
{
    private readonly MenuFixture _ui = new();
    private readonly PanelGame _hud;

    public PanelGame_LevelsUi()
    {
        // Rows for levels of 2, 3 and 4 sub-levels, everything shown so that hiding is seen.
        _hud = _ui.Game;
        _hud.txtLevel = new SceneObject(_ui.World, "txtLevel", _hud.Transform).AddComponent<Text>();
        _hud.subLevelsUi = new PanelGame.SubLevelsUi[3];
        for (var k = 0; k < 3; k++)
        {
            var row = new SceneObject(_ui.World, "row" + k, _hud.Transform);
            // Row k gets k + 2 dots, so a level of n sub-levels belongs to row n - 2 and a level
            // of one sub-level has no row.
            var dots = new Transform[k + 2];
            for (var d = 0; d < dots.Length; d++)
            {
                dots[d] = new SceneObject(_ui.World, "dot" + d, row.Transform).Transform;
            }

            _hud.subLevelsUi[k] = new PanelGame.SubLevelsUi { subLevelsContainer = row.Transform, subLevelDot = dots };
        }
    }

    /// <summary>
    /// For (0, 3, 1) the caption is 0 + 1 = "Level 1", the row is 3 - 2 = 1, and dots 0 and 1 are
    /// lit, which makes 1 + 1 = 2. A shownRow of -1 matches no k, so the loop expects each row to
    /// be hidden.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0, "Level 4", -1, 0)]
    [InlineData(0, 3, 1, "Level 1", 1, 2)]
    [InlineData(9, 2, 0, "Level 10", 0, 1)]
    [InlineData(41, 4, 3, "Level 42", 2, 4)]
    public void The_caption_shows_the_level_and_only_the_row_of_its_size_lights_the_stages_up_to_the_current(
        int levelIndex, int count, int index, string caption, int shownRow, int lit)
    {
        _hud.InitLevelsUi(levelIndex, count, index);

        Assert.Equal(caption, _hud.txtLevel!.Value);
        for (var k = 0; k < _hud.subLevelsUi.Length; k++)
        {
            var row = _hud.subLevelsUi[k];
            Assert.Equal(k == shownRow, row.subLevelsContainer!.SceneObject.ActiveSelf);
            for (var d = 0; d < row.subLevelDot.Length; d++)
            {
                Assert.Equal(k == shownRow && d < lit, row.subLevelDot[d].SceneObject.ActiveSelf);
            }
        }
    }

    [Fact]
    public void A_later_level_of_one_sub_level_hides_the_dots_lit_before()
    {
        // Lights all three dots of row 1 first, so the next call has something to clear.
        _hud.InitLevelsUi(0, 3, 2);

        _hud.InitLevelsUi(1, 1, 0);

        Assert.Equal("Level 2", _hud.txtLevel!.Value);
        Assert.All(_hud.subLevelsUi, row => Assert.False(row.subLevelsContainer!.SceneObject.ActiveSelf));
        Assert.All(_hud.subLevelsUi[1].subLevelDot, dot => Assert.False(dot.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// An index must be below its count. Both cases sit right on that limit: 3 of 3 is one past the
    /// last, and 0 of 0 has no valid index.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_sub_level_outside_its_level_warns_and_changes_nothing(int count, int index)
    {
        _hud.txtLevel!.Value = "before";

        _hud.InitLevelsUi(0, count, index);

        Assert.Contains(_ui.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("left as they were"));
        Assert.Equal("before", _hud.txtLevel.Value);
        Assert.All(_hud.subLevelsUi, row => Assert.True(row.subLevelsContainer!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_level_without_a_dot_row_still_gets_its_caption_and_shows_no_dots()
    {
        // The largest row made above has four dots, so a count of 5 finds none.
        _hud.InitLevelsUi(0, 5, 0);

        Assert.Contains(_ui.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("no dot row for a level of 5"));
        Assert.Equal("Level 1", _hud.txtLevel!.Value);
        Assert.All(_hud.subLevelsUi, row => Assert.False(row.subLevelsContainer!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_row_with_too_few_dots_warns_and_shows_the_caption_without_dots()
    {
        // Row 1 keeps two of its three dots, so it exists but cannot show a level of 3.
        _hud.subLevelsUi[1].subLevelDot = _hud.subLevelsUi[1].subLevelDot[..2];

        _hud.InitLevelsUi(3, 3, 0);

        Assert.Contains(_ui.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("no dot row for a level of 3"));
        Assert.Equal("Level 4", _hud.txtLevel!.Value);
        Assert.False(_hud.subLevelsUi[1].subLevelsContainer!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_caption_the_dots_still_follow_and_a_warning_says_what_is_missing()
    {
        _hud.txtLevel = null;

        _hud.InitLevelsUi(0, 2, 1);

        Assert.Contains(_ui.World.Log.Entries, e => e.Level == LogLevel.Warn && e.Message.Contains("txtLevel"));
        Assert.True(_hud.subLevelsUi[0].subLevelsContainer!.SceneObject.ActiveSelf);
        Assert.All(_hud.subLevelsUi[0].subLevelDot, dot => Assert.True(dot.SceneObject.ActiveSelf));
        Assert.False(_hud.subLevelsUi[1].subLevelsContainer!.SceneObject.ActiveSelf);
    }
}
