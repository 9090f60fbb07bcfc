using System.Collections;
using Shiftbot.Engine;

namespace Shiftbot.Game.Mission;

/// <summary>Types a mission message onto a label, one character and one click at a time.</summary>
public sealed class Missions : Component
{
    public AudioClip? clip;
    public AudioSource? audioSource;
    public UiText? missionTextMesh;
    public string mission1 = "";
    public string mission2 = "Criminal is Breaking Out his Gang Members";
    public int l;
    public bool isMissionTyping;

    public static string? MessageFor(int buildIndex) => buildIndex switch
    {
        3 => "Destroy and eliminate 2 enemy tanks and 2 enemy helicopters.",
        4 => "Destroy and eliminate 2 enemy towers and 3 enemy tanks.",
        5 => "Destroy and eliminate 3 enemy towers and 2 enemy trucks parked in the enemy base.",
        6 => "Destroy and eliminate 4 warships in the sea.",
        7 => "Destroy and eliminate 3 enemy towers, 2 enemy trucks, 2 enemy tanks in the enemy base.",
        8 => "Destroy and eliminate 3 enemy towers, 3 enemy tanks and 3 riflemen.",
        9 => "Destroy and eliminate 3 enemy towers and 4 enemy jets.",
        10 => "Destroy and eliminate 6 warships and 5 riflemen.",
        11 => "Destroy and eliminate 3 warships, 3 helicopters, 4 tanks and 5 riflemen.",
        12 => "Destroy and eliminate 2 warships, 3 helicopters, 2 jets, 5 tanks, 3 trucks and 6 riflemen.",
        _ => null,
    };

    protected override void OnStart()
    {
        audioSource ??= GetComponent<AudioSource>();
        var message = MessageFor(World.Scenes.ActiveIndex);
        if (message == null) return;
        mission1 = message;
        StartMissionMessage(0.1f, message);
    }

    public void StartMissionMessage(float showtime, string str)
    {
        StopAllSequences();
        missionTextMesh?.SceneObject.SetActive(true);
        isMissionTyping = false;
        StartSequence(Type(showtime, str, missionOne));
    }

    public void StartMissionMessage()
    {
        StopAllSequences();
        missionTextMesh?.SceneObject.SetActive(true);
        isMissionTyping = false;
        StartSequence(Type(0.1f, mission2, missionTwo));
    }

    // One step of the message (the first or the second) and a click, every t seconds until it is typed.
    private IEnumerator Type(float t, string str, Action<string> step)
    {
        var wait = new WaitSeconds(t);
        while (!isMissionTyping)
        {
            yield return wait;
            audioSource?.PlayOneShot(clip);
            step(str);
        }
    }

    // The typed text grows one character at a time: each step's text is cut once from the message.
    private string[] _typed = Array.Empty<string>();
    private string? _typedFrom;

    private void TypeNext(string message)
    {
        if (missionTextMesh == null) return;
        if (!ReferenceEquals(_typedFrom, message))
        {
            _typedFrom = message;
            _typed = new string[message.Length + 1];
            for (int k = 0; k <= message.Length; k++) _typed[k] = message[..k];
        }
        var current = missionTextMesh.Text;
        missionTextMesh.Text = current == _typed[l] ? _typed[l + 1] : current + message[l];
    }

    // A text longer than the message it types from ends the typing instead of running off its end.
    public void missionOne(string st)
    {
        if (l >= st.Length || l >= mission1.Length)
        {
            isMissionTyping = true;
            Invoke(CleanUp, 2f);
            return;
        }
        TypeNext(mission1);
        l++;
    }

    public void missionTwo(string st)
    {
        if (l >= st.Length || l >= mission2.Length)
        {
            isMissionTyping = true;
            Invoke(CleanUp, 5f);
            return;
        }
        TypeNext(mission2);
        l++;
    }

    private void CleanUp() { }
}
