using Timberhold.Platform;
using Timberhold.Platform.Interface;

namespace Timberhold;

/// <summary>
/// The game's whole interface: HUD, horde report, end panel with the records, and the game flow
/// through the intro, settings, pause, market and no-network panels. One per scene.
/// </summary>
public sealed partial class UB_UICanvas : Behaviour
{
    // HUD
    public Text? txtTime;
    public Text? txtWood;
    public Text? txtVegetable;
    public Text? txtScrap;
    public Text? txtSyrup;
    public Text? txtFood;
    public Text? txtArrow;
    public Text? txtKilled;
    public Text? txtPlayer;
    public Text? txtHordeKill;
    public Text? txtKTina;
    public Text? txtKMona;
    public Text? txtKKumiko;
    public Text? txtKAisa;
    public Text? txtKBob;
    public Text? txtKJoe;
    public Text? txtCard;
    public Panel? pnlTop;
    public Panel? pnlHordeInfo;
    public Text? txtHordeInfo;

    // Horde report and end of game
    public Panel? pnlHorde;
    public Text? txtHorde;
    public Text? txtZombies;
    public SoundClip? auEndHorde;
    public Panel? pnlEnd;
    public Text? txtEnd;
    public Text? txtBest;

    // Intro
    public Panel? pnlIntro;
    public Text? txtIntro1;
    public Text? txtIntro1_1;
    public Panel? pnlIntro2;
    public Panel? pnlIntro3;
    public Button? btnIntro;
    public Text? txtBtnIntro;
    public Button? btnContinue;
    public Text? txtContinue;

    // Listed panels, hidden together by HideAllPnl
    public Panel? pnlSettings;
    public Slider? sldLook;
    public Text? txtLook;
    public Panel? pnlInternet;
    public Panel? pnlSpeech;
    public Panel? pnlAds;
}
