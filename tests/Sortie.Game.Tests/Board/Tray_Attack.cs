/*
 * Checks the timing of a tray's attack: the tray's state clears within the call, while the
 * soldiers leave later, one by one. The test copies the soldiers first, starts the attack with a
 * delay, then steps the world and notes when each outline goes out.
 */
namespace Sortie.Game.Tests.Board;

public class Tray_Attack
{
    [Fact]
    public void The_attack_routine_empties_the_tray_at_once_and_sends_the_soldiers_bottom_first_a_third_of_a_second_apart()
    {
        var f = new BoardFixture(BoardFixture.WithContents(3, [2, 2, 2]));
        f.StartAndSettle();
        var tray = f.Level.trays[0];
        // Copied, because the attack empties the tray's own list.
        var leaving = tray.soldiers.ToArray();
        var places = leaving.Select(s => s.Transform.LocalPosition).ToArray();

        tray.AttackSoldiers(0.5f);
        var start = f.World.Time.Time;

        Assert.Empty(tray.soldiers);
        Assert.False(tray.isFull || tray.isCompleted);
        Assert.False(tray.flagMeshrenderer.SceneObject.ActiveSelf);

        // Until its turn each soldier stands where it stood, still showing its ready outline; new soldiers may take the places.
        Assert.Equal(places, leaving.Select(s => s.Transform.LocalPosition));
        Assert.All(leaving, s => Assert.True(s.outline.Enabled));
        tray.SpawnNewSoldier(0);
        Assert.Single(tray.soldiers);

        var sent = new double?[leaving.Length];
        while (f.World.Time.Time - start < 1.5)
        {
            f.Host.Step();
            for (var i = 0; i < leaving.Length; i++)
            {
                // The outline going out marks the moment a soldier is sent; only the first
                // sighting is kept.
                if (sent[i] is null && !leaving[i].outline.Enabled)
                {
                    sent[i] = f.World.Time.Time - start;
                }
            }
        }

        for (var i = 0; i < leaving.Length; i++)
        {
            // For i = 2 the window opens at 0.5 + 0.6 = 1.1 seconds and lasts one step, well
            // inside the 1.5 seconds played.
            Assert.InRange(sent[i]!.Value, 0.5 + (0.3 * i) - 1e-6, 0.5 + (0.3 * i) + f.Host.FixedDelta + 1e-6);
        }
    }
}
