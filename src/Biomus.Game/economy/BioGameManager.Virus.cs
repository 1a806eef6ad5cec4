using Biomus.Engine;

namespace Biomus.Game;

/// <summary>The virus that flies by every two minutes: its timer, its taps and its burst.</summary>
public sealed partial class BioGameManager
{
    partial void VirusTimer()
    {
        virusTimer -= Time.deltaTime;
        if (virusTimer > 0) return;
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
        if (currentVirusColor >= virusModels.Length)
        {
            currentVirusColor = 0;
            Debug.Log("Virus Explode!");
            virusFly?.EndVirus();
            if (virusPopups.Length > 0) virusPopups[Biomus.Engine.Random.Range(0, virusPopups.Length)]?.SetActive(true);
            extraClicksReward = basicCellForClick * 4d * GetCellsForClick() * 20d + globalBoost * 10d;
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
