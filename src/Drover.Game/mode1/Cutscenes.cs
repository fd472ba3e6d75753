using Drover.Engine;

namespace Drover.Game.Mode1;

/// <summary>One phone-call opening: its set piece, the caller's and the driver's sounds and lines, and the arrow and people it hands over to.</summary>
public sealed record PhoneCall(LevelSlot SetPiece, int FirstSound, int SecondSound, LevelSlot Arrow, LevelSlot Population, string Person, string Driver);

/// <summary>The phone-call opening that several levels share; each level's own opening is in its definition.</summary>
public sealed partial class GameManager
{
    /// <summary>The driver's usual answer to a call.</summary>
    public const string OnMyWay = "Ok Sure. please wait I got your location I will be there.";

    /// <summary>The follow camera gives way to the call's set piece, and the call plays.</summary>
    internal void PhoneCallOpening(PhoneCall call)
    {
        rcc_cam.SetActive(false);
        this[call.SetPiece].SetActive(true);
        StartSequence(cutscene(call));
    }

    IEnumerator<Wait> cutscene(PhoneCall call)
    {
        yield return Wait.Seconds(4);
        call_text_person.text = call.Person;
        call_text_driver.text = call.Driver;
        allsounds[call.FirstSound].Play();
        calltexts[0].SetActive(true);
        yield return Wait.Seconds(5);
        calltexts[0].SetActive(false);
        allsounds[call.SecondSound].Play();
        calltexts[1].SetActive(true);
        yield return Wait.Seconds(6);
        calltexts[1].SetActive(false);
        black_p.SetActive(true);
        yield return Wait.Seconds(1);
        black_p.SetActive(false);
        this[call.SetPiece].SetActive(false);
        rcc_cam.SetActive(true);
        Card.SetActive(true);
        this[call.Arrow].SetActive(true);
        this[call.Population].SetActive(true);
    }
}
