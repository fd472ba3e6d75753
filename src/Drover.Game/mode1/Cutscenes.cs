/*
 * Plays the timed openings of the levels with LevelNo 1 to 8, which the comments here count from 1
 * as levels 2 to 9. Opening has already hidden the follow camera, shown the first set piece and
 * started any opening sounds when it hands cutscene to StartSequence. cutscene picks one routine
 * and passes on its waits. Each routine must undo what Opening set up: it hides the set piece,
 * stops those sounds, brings rcc_cam back and shows the level's instruction panel and arrow. The
 * indexes in both places therefore have to agree.
 */
using Drover.Engine;

namespace Drover.Game.Mode1;

/// <summary>One phone-call opening: which set piece, sounds, captions and driving objects a level uses.</summary>
sealed record PhoneCall(int SetPiece, int FirstSound, int SecondSound, int Panel, int Arrow, int Population, string Person, string Driver);

/// <summary>The opening cutscenes of levels 2 to 9.</summary>
public sealed partial class GameManager
{
    const string OnMyWay = "Ok Sure. please wait I got your location I will be there.";

    /// <summary>Levels that open with a phone call, by LevelNo.</summary>
    static readonly Dictionary<int, PhoneCall> phoneCalls = new()
    {
        [2] = new(1, 9, 10, 2, 2, 1, "Hello! I need Goats. Can you Drop Goats at my home from Animal market", "Ok Sure. please wait I will be there."),
        [6] = new(9, 11, 12, 6, 8, 3, "Hello! I need Chickens. Can you Drop Chickens at my home from Poltry Farm", OnMyWay),
        [7] = new(10, 13, 12, 7, 10, 4, "Hello! I need Cows. Can you Drop Cows at my Dairy Farm", OnMyWay),
        [8] = new(12, 14, 12, 8, 12, 5, "Hello! I need Deers. Can you Drop Deers at my Farm House", OnMyWay),
    };

    /// <summary>The opening of one level, by LevelNo; each level's steps are its own routine below.</summary>
    IEnumerator<Wait> cutscene(int level)
    {
        // Choosing a routine runs none of its steps; they start with the first MoveNext below.
        // LevelNo 2, 6, 7 and 8 reach the last arm, and a level without an entry in phoneCalls,
        // such as 0 or 9, would throw there.
        var steps = level switch
        {
            1 => SecondLevelOpening(),
            3 => HelicopterOpening(),
            4 => ZooOpening(),
            5 => FarmOpening(),
            _ => PhoneCallOpening(phoneCalls[level]),
        };
        while (steps.MoveNext()) yield return steps.Current;
    }

    /// <summary>
    /// Takes 16 s of waits: 4 + 5 + 6 + 1. For LevelNo 2 it plays sounds 9 and 10, hides set piece
    /// 1, then shows panel 2, arrow 2 and population 1. SetPiece must be the one Opening showed for
    /// that level (1, 9, 10 and 12 for LevelNo 2, 6, 7 and 8), or the film's objects stay in the
    /// scene.
    /// </summary>
    IEnumerator<Wait> PhoneCallOpening(PhoneCall call)
    {
        yield return Wait.Seconds(4);
        // Both captions are written before either is shown, because the calltexts objects are
        // shared with SecondLevelOpening and hold the scene's own words until now.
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
        // No wait stands between lifting the black panel and the lines that follow, so the set
        // piece goes and the follow camera returns in one step.
        black_p.SetActive(false);
        cutscenes[call.SetPiece].SetActive(false);
        rcc_cam.SetActive(true);
        instructionpanel[call.Panel].SetActive(true);
        direction_arrow[call.Arrow].SetActive(true);
        population[call.Population].SetActive(true);
    }

    // Level 2: the call keeps the scene's own caption texts, then a 20 s view from a fixed camera.
    IEnumerator<Wait> SecondLevelOpening()
    {
        yield return Wait.Seconds(3);
        allsounds[7].Play();
        calltexts[0].SetActive(true);
        yield return Wait.Seconds(5);
        calltexts[0].SetActive(false);
        allsounds[8].Play();
        calltexts[1].SetActive(true);
        yield return Wait.Seconds(7);
        calltexts[1].SetActive(false);
        black_p.SetActive(true);
        yield return Wait.Seconds(1);
        black_p.SetActive(false);
        cutscenes[0].SetActive(false);
        // This camera gives the view while rcc_cam is still hidden; extraob[0] belongs to this
        // view only and is hidden again after it.
        Level_cams[0].SetActive(true);
        allsounds[4].Play();
        extraob[0].SetActive(true);
        yield return Wait.Seconds(20);
        black_p.SetActive(true);
        yield return Wait.Seconds(1);
        black_p.SetActive(false);
        // extraob[1], panel 1, arrow 1 and population[0] are also what Opening shows at once on
        // small devices, so a change to this end state belongs in both places.
        extraob[1].SetActive(true);
        Level_cams[0].SetActive(false);
        rcc_cam.SetActive(true);
        extraob[0].SetActive(false);
        instructionpanel[1].SetActive(true);
        direction_arrow[1].SetActive(true);
        population[0].SetActive(true);
        // Sound 4 runs through the 20 s view and the 1 s of black, and ends only once driving can
        // begin.
        allsounds[4].Stop();
    }

    // Level 4: the set-up has started the helicopter.
    IEnumerator<Wait> HelicopterOpening()
    {
        yield return Wait.Seconds(8);
        black_p.SetActive(true);
        yield return Wait.Seconds(1);
        black_p.SetActive(false);
        cutscenes[2].SetActive(false);
        // The second set piece appears as the first goes, and this routine leaves it in the scene
        // while the player drives.
        cutscenes[3].SetActive(true);
        rcc_cam.SetActive(true);
        // Ends the sound Opening started along with set piece 2.
        helicopter.Stop();
        instructionpanel[3].SetActive(true);
        direction_arrow[4].SetActive(true);
        population[2].SetActive(true);
    }

    // Level 5: two set pieces; the set-up has started allsounds[2].
    IEnumerator<Wait> ZooOpening()
    {
        yield return Wait.Seconds(10);
        black_p.SetActive(true);
        yield return Wait.Seconds(1);
        black_p.SetActive(false);
        cutscenes[4].SetActive(false);
        // Opening showed only set piece 4; this second one is shown and hidden here, so the follow
        // camera has to wait 17 s in all: 10 + 1 + 5 + 1.
        cutscenes[5].SetActive(true);
        yield return Wait.Seconds(5);
        black_p.SetActive(true);
        yield return Wait.Seconds(1);
        black_p.SetActive(false);
        cutscenes[5].SetActive(false);
        // Sound 2 spans both set pieces. The zoo gate in Player plays it again later, so it must
        // be silent before driving starts.
        allsounds[2].Stop();
        extraob[7].SetActive(true);
        rcc_cam.SetActive(true);
        instructionpanel[4].SetActive(true);
        direction_arrow[4].SetActive(true);
        pickpoints[2].SetActive(true);
    }

    // Level 6: the set-up has started allsounds[0] and [1].
    IEnumerator<Wait> FarmOpening()
    {
        yield return Wait.Seconds(4);
        black_p.SetActive(true);
        yield return Wait.Seconds(1);
        black_p.SetActive(false);
        cutscenes[7].SetActive(false);
        // Opening started both sounds with set piece 7, and they end with it after 5 s.
        allsounds[0].Stop();
        allsounds[1].Stop();
        extraob[8].SetActive(true);
        rcc_cam.SetActive(true);
        instructionpanel[5].SetActive(true);
        direction_arrow[4].SetActive(true);
        pickpoints[2].SetActive(true);
    }
}
