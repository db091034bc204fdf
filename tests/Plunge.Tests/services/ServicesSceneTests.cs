/*
 * Launches the game twice as a separate process on one fresh data folder and reads the session
 * number from its error output. The first run finds nothing saved and prints 0; the second prints
 * 1, which it can know only from the folder.
 */
namespace Plunge.Tests;

/// <summary>The services scene run by the executable, as a player's successive launches.</summary>
public class ServicesSceneTests
{
    [Fact]
    public void Two_runs_against_one_data_folder_count_two_loads()
    {
        string dir = TempDir.Create();
        try
        {
            string[] args = { "--scene", "services", "--headless", "--frames", "10", "--data-dir", dir };
            var first = CommandLineTests.RunPlunge(args);
            var second = CommandLineTests.RunPlunge(args);

            Assert.Equal(0, first.Code);
            Assert.Equal(0, second.Code);
            Assert.Contains("<color=#FFA100>[settings]</color> Session: 0", first.Err);
            Assert.Contains("<color=#FFA100>[settings]</color> Session: 1", second.Err);
        }
        finally { TempDir.Delete(dir); }
    }
}
