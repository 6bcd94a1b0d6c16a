/*
 * Holds the player's coins, level and two switches in memory and copies them to and from the
 * running World's preference store. Load has to come before Save, because Save writes all four
 * fields and would otherwise replace stored values with the initial ones.
 */
using Sortie.Engine.Core;

namespace Quarn;

public sealed partial class Game
{
    /// <summary>The saved player record: read once at first run, written whole on every change.</summary>
    public sealed class PlayerConfiguration
    {
        public int coins;
        public int levelIndex;
        public int enableSound = 1;
        public int enableHaptics = 1;

        public void Load()
        {
            var prefs = Prefs();
            // With no saved balance the player gets startingCoin, so properties must be loaded
            // before this runs.
            coins = prefs.GetInt("coins", properties.startingCoin);
            // A stored -20 gives a warning and a balance of 0; the store itself keeps -20 until
            // Save.
            if (coins < 0)
            {
                World.Current?.Log.Warn($"Saved coins {coins} are below zero; the balance starts from 0.");
                coins = 0;
            }

            levelIndex = prefs.GetInt("levelIndex", 0);
            enableSound = prefs.GetInt("enableSound", 1);
            enableHaptics = prefs.GetInt("enableHaptics", 1);
        }

        public void Save()
        {
            var prefs = Prefs();
            prefs.SetInt("coins", coins);
            prefs.SetInt("levelIndex", levelIndex);
            prefs.SetInt("enableSound", enableSound);
            prefs.SetInt("enableHaptics", enableHaptics);
        }

        private static Sortie.Engine.Storage.PreferenceStore Prefs() =>
            (World.Current ?? throw new InvalidOperationException("The player record is saved through a running World; none exists.")).Preferences;
    }
}
