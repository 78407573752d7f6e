/*
 * Holds shared mutable game state in public fields, with no logic or change notification, so
 * readers must poll. Both static accessors use one slot in the current RunState, so the values
 * last as long as that slot keeps the object.
 */
using System.Numerics;
using SixFields.Engine;

namespace SixFields.Game;

/// <summary>The settings singleton: a plain object, made on first request and kept for the run.</summary>
public partial class GameManager
{
    /// <summary>
    /// Can be null before the first use of Instance; setting it to null makes the next Instance
    /// call build an object with the defaults below.
    /// </summary>
    public static GameManager? instance { get => RunState.Current.gameManager; set => RunState.Current.gameManager = value; }

    public static GameManager Instance => RunState.Current.gameManager ??= new GameManager();

    public int selectedcharactor;
    public bool b_FirstTimeGame, b_IsFirstTime, b_ratingDialogShown;
    public bool b_OneDirtDone, b_TwoDirtDone, b_ThreeDirtDone, b_FourDirtDone, b_FiveDirtDone, b_SixDirtDone, b_DirstCompleted;
    public bool b_SecondTyreDone, b_ThirdTyreDone, b_FirstTyreDone, b_AllTyreDone;
    public bool b_SoapFirstPos, b_SoapCompleted, b_SoapUpdateStopper;
    public bool b_WaterShowerDone, b_WaterShowerFirst, b_WaterCompleted;
    public bool b_TowelDone, b_TowelCompleted, b_ShinerDone, b_ShinerCompleted;
    public bool b_CrackFirstDone, b_CrackSecondDone, b_AllCrackDone;
    public bool b_ExitDialogEnable, b_BtnEnabled;
    public Vector3 v_LastPosition, v_CurrentPosition;
    /// <summary>
    /// Starts at 1, unlike the int fields without an initialiser, which start at 0.
    /// </summary>
    public int i_TruckNo = 1;
    public int i_TruckColorNo = 3;
    public int i_SelectedCar = 1;
    public int i_SelectedColor = 1;
    public int i_SelectedSticker, i_SelectedAddon, i_SelectedLight;
    public int i_SelectedTyre = 1;
    public int i_SelectedSmiley, i_SelectedBg;
    public float f_StickerX, f_StickerY, f_SmileyX, f_SmileyY, f_AddonX, f_AddonY;
    public float f_SoapDummyValue, f_ShowerDummyValue;
    public string s_DialogObjectName = "";
    public bool isCarrotEnabled;
    /// <summary>
    /// Nothing here clears this reference, so check for null and IsDestroyed before use.
    /// </summary>
    public SceneObject? HandObject;
}
