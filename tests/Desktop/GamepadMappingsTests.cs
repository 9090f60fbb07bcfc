/*
 * Checks which lines count as gamepad mappings and how they are gathered from an environment
 * variable and a file in the settings folder. Load receives the variable through a lookup
 * function, so the tests feed it a dictionary and leave the real environment alone. Bad input must
 * never cost the good lines around it: it is left out of the result and reported in the log.
 */
using Shiftbot.Desktop.Input;
using Shiftbot.Engine;

namespace Shiftbot.Desktop.Tests;

public sealed class GamepadMappingsTests : IDisposable
{
    private const string Pad = "03000000de280000ff11000001000000,Steam Virtual Gamepad,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,platform:Linux,";
    private const string Other = "050000005e040000e002000030110000,Xbox One Wireless Controller,a:b0,b:b1,platform:Linux,";
    private readonly TestWorld _t = TestWorld.Engine();

    public void Dispose() => _t.Dispose();

    private string Folder => _t.World.Folders.Settings;

    /// <summary>
    /// The GUID must be 32 hex digits; the short one has 31. An empty name, no pairs, a pair
    /// without a colon and a null character each rule a line out.
    /// </summary>
    [Theory]
    [InlineData(Pad, true)]
    [InlineData("03000000de280000ff1100000100000,Short GUID,a:b0,", false)]
    [InlineData("zz000000de280000ff11000001000000,Not hex,a:b0,", false)]
    [InlineData("03000000de280000ff11000001000000,,a:b0,", false)]
    [InlineData("03000000de280000ff11000001000000,No pairs,", false)]
    [InlineData("03000000de280000ff11000001000000,Bad pair,a,", false)]
    [InlineData("03000000de280000ff11000001000000,Null\0byte,a:b0,", false)]
    public void AMappingIsAGuidANameAndButtonPairs(string line, bool ok) => Assert.Equal(ok, GamepadMappings.IsMapping(line));

    [Fact]
    public void TheVariableAndTheFileAddUpBadLinesCostOneLineOfLogAndTheRestIsKept()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, GamepadMappings.FileName), $"# my pads\n{Other}\r\nthis is not a mapping\n\n{Pad}\ngarbage,,\n");
        var env = new Dictionary<string, string?> { [GamepadMappings.Variable] = Pad + "\nbroken" };
        var lines = GamepadMappings.Load(k => env.GetValueOrDefault(k), Folder, _t.Log);
        // The variable's lines come first, then the file's in order, and a duplicate is kept.
        Assert.Equal(new[] { Pad, Other, Pad }, lines);
        Assert.Equal(1, _t.ErrorCount("SDL_GAMECONTROLLERCONFIG: line 2 is not a mapping"));
        Assert.Equal(1, _t.ErrorCount("line 3, 6 are not a mapping"));
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("binary")]
    [InlineData("folder")]
    public void AFileTooLargeNotTextOrNotAFileCostsOneLineAndKeepsTheVariable(string kind)
    {
        Directory.CreateDirectory(Folder);
        string path = Path.Combine(Folder, GamepadMappings.FileName);
        switch (kind)
        {
            case "huge":
                // SetLength makes the file one byte too large without writing its content.
                using (var f = File.Create(path)) f.SetLength(GamepadMappings.MaxFileBytes + 1);
                break;
            case "binary":
                File.WriteAllBytes(path, new byte[] { 0xff, 0xfe, 0x00, 0x81, 0xc3, 0x28, 0x0a });
                break;
            default:
                // A folder takes the file's name, so the path exists but cannot be read as a file.
                Directory.CreateDirectory(path);
                break;
        }
        // Counting from here leaves out errors the new world may already have logged.
        int before = _t.Log.Tail().Count(l => l.Level == LogLevel.Error);
        var env = new Dictionary<string, string?> { [GamepadMappings.Variable] = Pad };
        var lines = GamepadMappings.Load(k => env.GetValueOrDefault(k), Folder, _t.Log);
        Assert.Equal(new[] { Pad }, lines);
        Assert.Equal(before + 1, _t.Log.Tail().Count(l => l.Level == LogLevel.Error));
        Assert.Contains(_t.Log.Tail(), l => l.Text.Contains(GamepadMappings.FileName));
    }
}
