/*
 * Runs the virus from a countdown to its burst. VirusTimer launches the flight and shows the first
 * look, TapVirus steps through virusModels, and the tap past the last look ends the flight and
 * opens a random popup. Both share currentVirusColor, the index of the look on show.
 */
using Biomus.Engine;

namespace Biomus.Game;

/// <summary>The virus that flies over the exhibit every two minutes: its timer, its taps and its burst.</summary>
public sealed partial class MusGameManager : IVirusEconomy
{
    public float virusTime = 120f;
    private float virusTimer = 120f;
    private int currentVirusColor;
    public MusVirusAds? virusAds;
    public VirusFly? virusFly;
    public GameObject[] virusModels = Array.Empty<GameObject>();
    public GameObject[] virusPopups = Array.Empty<GameObject>();

    public float VirusTimeLeft => virusTimer;
    public int CurrentVirusColor => currentVirusColor;
    int IVirusEconomy.VirusLooks => virusModels.Length;

    void IVirusEconomy.BindViruses(VirusFly fly, GameObject[] looks, GameObject[] popups, IVirusOffers offers)
    {
        virusFly = fly;
        virusModels = looks;
        virusPopups = popups;
        // Offers of another type leave this null, and a burst then skips counting the cells.
        virusAds = offers as MusVirusAds;
    }

    partial void VirusTimer()
    {
        virusTimer -= Time.deltaTime;
        if (virusTimer > 0) return;
        // Restarts from the full interval, so a changed virusTime takes effect only here.
        virusTimer = virusTime;
        virusFly?.StartVirus();
        currentVirusColor = 0;
        HideViruses();
        if (virusModels.Length > 0) virusModels[0]?.SetActive(true);
    }

    /// <summary>A tap on the flying virus: the next look, and on the last one it bursts into an offer.</summary>
    public void TapVirus()
    {
        currentVirusColor += 1;
        // With three looks, two taps show looks 1 and 2, and the third wraps to 0 and bursts.
        if (currentVirusColor >= virusModels.Length)
        {
            currentVirusColor = 0;
            Debug.Log("Virus Explode!");
            virusFly?.EndVirus();
            if (virusPopups.Length > 0) virusPopups[Biomus.Engine.Random.Range(0, virusPopups.Length)]?.SetActive(true);
            CountExtraClicksReward();
            virusAds?.CountCellsToGive(extraClicksReward * 10d);
        }
        HideViruses();
        if (currentVirusColor < virusModels.Length) virusModels[currentVirusColor]?.SetActive(true);
    }

    public void HideViruses()
    {
        for (int i = 0; i < virusModels.Length; i++) virusModels[i]?.SetActive(false);
    }
}
