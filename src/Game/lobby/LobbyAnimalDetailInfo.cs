/*
 * Shows one animal as met at one rescue stage. ShowPanel stores the animal id and stage, looks up
 * their data, then fills the texts, the figure and the report lines before the window opens.
 * Whether the stage is already cleared decides the idle and touch animations, the trap and the
 * attachment. Report lines are judged separately, each by its own rescue stage, against the stage
 * being viewed and the last cleared one.
 */
using Brindlemoor.Common;
using Brindlemoor.Common.ObjectModel;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;
using GDE = Brindlemoor.GameData;

namespace Brindlemoor;

/// <summary>One animal as met at one rescue stage: name, descriptions, its figure and the rescue reports.</summary>
public sealed class LobbyAnimalDetailInfo : LobbyWindow
{
    public Transform? TrRescueReports;
    public LobbyFigure? Figure;
    public Image? FigureImage;
    public Button? BtnTouch;
    public Text? TxtName, TxtDescription1, TxtDescription2;

    private string _animalId = "";
    private int _stageNumber;
    private GDE.GDEAnimalData? _animalData;
    private GDE.GDEStageData? _stageData;
    /// <summary>
    /// Child order under TrRescueReports gives the report number: entry 0 holds report 1.
    /// </summary>
    private readonly List<(GameObject go, Text? text)> _reports = new();

    public string AnimalId => _animalId;
    public int StageNumber => _stageNumber;
    public IReadOnlyList<(GameObject go, Text? text)> Reports => _reports;

    protected override void Awake()
    {
        foreach (var child in TrRescueReports?.GameObject.Children ?? Enumerable.Empty<GameObject>())
            _reports.Add((child, child.GetComponent<Text>() ?? child.GetComponentInChildren<Text>()));
    }

    protected override void Start()
    {
        base.Start();
        BtnTouch?.OnClick.AddListener(OnTouchAnimal);
    }

    /// <summary>
    /// The viewed stage counts as rescued once it is cleared: with 12 cleared, stage 12 is rescued
    /// and 13 is not. Without a CoreManager nothing above stage 0 is.
    /// </summary>
    private bool Rescued => _stageNumber <= (CoreManager.InstanceOrNull?.LastClearedStageId ?? 0);
    public string IdleAnimation => Rescued ? "idle2" : "idle1";
    public string TouchAnimation => Rescued ? "touch2" : "touch";

    public void ShowPanel(string animalId, int stageNumber)
    {
        Panel?.SetActive(true);
        // Id, stage and data must be set before UpdateInformation, which reads them from these
        // fields.
        _animalId = animalId;
        _stageNumber = stageNumber;
        var data = DataManager.InstanceOrNull;
        _animalData = data?.GetAnimalData(animalId);
        _stageData = data?.GetStageData(stageNumber);
        UpdateInformation();
        OpenPanel(LobbyGuiType.AnimalDetailInfo);
    }

    private void UpdateInformation()
    {
        // With no data for the animal, the window still opens but keeps the texts, figure and
        // reports it had.
        if (_animalData == null) return;
        if (TxtName != null) TxtName.Set(Texts.Term(_animalData.name, _animalId));
        if (TxtDescription1 != null) TxtDescription1.Set(Texts.Term(_animalData.description, ""));
        if (TxtDescription2 != null) TxtDescription2.Set(Texts.Term(_animalData.description2, ""));
        SelectAnimalIcon();
        UpdateRescueReports();
    }

    private void SelectAnimalIcon()
    {
        if (string.IsNullOrEmpty(_animalId)) return;
        if (FigureImage != null) FigureImage.Sprite = ResourceManager.InstanceOrNull?.GetAnimalBigIcon(_animalId) ?? ResourceManager.InstanceOrNull?.GetAnimalIcon(_animalId, true);
        if (Figure == null) return;
        Figure.SetSkin(_animalData?.skin_name ?? "default");
        // The trap shows only while the animal is unrescued and its stage has a trap type above 0.
        Figure.SetTrap(_stageData != null && _stageData.trap_type > 0 && !Rescued);
        Figure.SetAnimation(IdleAnimation, true);
        if (_stageData != null) Figure.SetAttachment(Rescued ? "default" : _stageData.custom_string_1);
    }

    /// <summary>Report line j (from 1) of the animal as seen at stage s, with L stages cleared; null when the line is hidden.</summary>
    public static string? ReportKey(string animalId, int j, int rescueStage, int s, int cleared)
    {
        // Viewed at stage 40 with 30 cleared: rescue stage 20 gives the written report, 35 the
        // waiting line, 40 the line for the current stage, and 45 or -1 gives null.
        if (rescueStage < 1 || rescueStage > s) return null;
        if (rescueStage <= cleared) return string.Format("Animal/{0}_report_{1}", animalId, j);
        return rescueStage == s ? "Lobby/rescue_center_report_hidden_current" : "Lobby/rescue_center_report_hidden";
    }

    private void UpdateRescueReports()
    {
        foreach (var (go, _) in _reports) go.SetActive(false);
        var data = DataManager.InstanceOrNull;
        int cleared = CoreManager.InstanceOrNull?.LastClearedStageId ?? 0;
        for (int j = 1; j <= _reports.Count; j++)
        {
            // Rescue indices count from 0 while report numbers count from 1. Without a DataManager
            // the -1 makes ReportKey hide the line.
            int r = data?.GetAnimalRescueStageNumber(_animalId, j - 1) ?? -1;
            var key = ReportKey(_animalId, j, r, _stageNumber, cleared);
            var (go, text) = _reports[j - 1];
            go.SetActive(key != null);
            if (key == null || text == null) continue;
            string fallback = key.StartsWith("Animal/") ? $"Rescued at stage {r}." : key.EndsWith("_current") ? "Clear this stage to rescue me!" : $"Waiting at stage {r}...";
            text.Show(() => "- " + Texts.Get(key, fallback));
        }
    }

    public void OnTouchAnimal()
    {
        if (Figure != null)
        {
            Figure.SetAnimation(TouchAnimation, false);
            Figure.AddAnimation(IdleAnimation, true);
        }
        var sound = _animalData?.touch_sound;
        if (!string.IsNullOrEmpty(sound) && sound != "none")
        {
            // Stopping the sound first makes a repeated tap restart it.
            LobbySound.Stop(sound);
            LobbySound.Play(sound);
        }
    }
}
