/*
 * Runs the device-id command on a scratch data folder and checks that the identifier it prints
 * parses as a GUID, repeats on the next run and equals the one LocalAttribution reads from the
 * same folder. The folder's name is unique to each test instance and it is not created up front,
 * so the first test starts without one. Dispose therefore checks that it exists before deleting
 * it.
 */
using Quarn;
using Sortie.Desktop;

namespace Sortie.Desktop.Tests.Hosting;

public sealed class DeviceId_Command : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sortie-device-id-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void It_prints_the_identifier_the_game_is_known_by_and_the_same_one_every_time()
    {
        var first = Run();
        Assert.True(Guid.TryParse(first, out _), $"'{first}' is not an identifier");
        Assert.Equal(first, Run());
        Assert.Equal(first, LocalAttribution.ReadOrCreateInstallId(_data, out var problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an identifier\n")]
    public void An_empty_or_damaged_file_gets_a_new_identifier_that_is_then_kept(string damaged)
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, LocalAttribution.FileName), damaged);
        var made = Run();
        Assert.True(Guid.TryParse(made, out _));
        // The second run must find what the first one stored in place of the damaged text.
        Assert.Equal(made, Run());
    }

    private string Run()
    {
        using var output = new StringWriter();
        Assert.Equal(0, SortieCommand.Run(["device-id", "--data-dir", _data], output));
        return output.ToString().Trim();
    }
}
