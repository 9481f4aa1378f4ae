namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Data;

/// <summary>
/// The hidden switch to developer mode: a fixed sequence of taps on two hidden buttons. The sequence is the build's
/// setting "devSwitchCode" (the digits 1 and 2, one per tap), read from the settings given; without one the switch
/// never turns on.
/// </summary>
public sealed class DeveloperSwitch
{
    private int _progress;

    /// <summary>Taps made so far of the sequence.</summary>
    public int progress => _progress;

    /// <summary>One tap on hidden button 1 or 2; true when it completes the sequence (which then starts over).</summary>
    public bool Tap(int button, GlobalProperties? properties)
    {
        var code = Code(properties);
        if (code.Length == 0)
            return false;
        if (code[_progress] - '0' != button)
        {
            _progress = 0;
            return false;
        }
        _progress++;
        if (_progress < code.Length)
            return false;
        _progress = 0;
        return true;
    }

    /// <summary>The build's sequence; empty when it has none or it holds anything but the digits 1 and 2.</summary>
    public static string Code(GlobalProperties? properties)
    {
        var code = properties?.devSwitchCode ?? "";
        foreach (var c in code)
            if (c is not ('1' or '2'))
                return "";
        return code;
    }
}
