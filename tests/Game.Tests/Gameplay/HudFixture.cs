/*
 * Builds, object by object, the in-game screen and the add-time label that the gameplay tests run
 * against. Screen makes one tree, adds the widget components and fills their references by hand,
 * while AddTimeInfo makes the separate pooled label. Both lean on the same small helpers for
 * objects and texts. Animation events are bound to a component and a method name, so the component
 * that listens has to exist before its animations are wired. Durations are short and fixed because
 * the tests count time against them.
 */
using Game.Screens;

namespace Game.Tests.Gameplay;

/// <summary>
/// A small in-game screen: the widgets the run reports to, the popups it drives, and short animations that raise
/// their events (countdown faces of 0.2 s, a game-over of 0.5 s, a warning that steps every 0.5 s).
/// </summary>
public static class HudFixture
{
    public const float FaceSeconds = 0.2f;
    public const float GameOverSeconds = 0.5f;

    /// <summary>
    /// Returns the root with its references set and its events wired. Init is not called here, so
    /// lives, labels and hidden popups only get their starting state once the caller runs it.
    /// </summary>
    public static GameObject Screen()
    {
        var root = Ui("InGame_Ui", null);
        var ui = root.AddComponent<InGame_Ui>();
        ui.commonObj = Ui("Common", root.transform);

        var stage = Ui("StageMode", root.transform);
        // The object's name is its key: the tests read this text back through
        // Labels["Text_TimeValue"], so renaming it here breaks that lookup.
        Label("Text_TimeValue", stage.transform);
        ui.stageMode = stage.AddComponent<InGame_Ui_StageMode>();
        ui.stageMode.imageDistanceBar = Ui("DistanceBar", stage.transform).AddComponent<Image>();
        var endless = Ui("InfinityMode", root.transform);
        Label("Text_InfinityTime", endless.transform);
        Label("Text_InfinityDistance", endless.transform);
        ui.infinityMode = endless.AddComponent<InGame_Ui_InfinityMode>();

        var pause = Ui("PopupPause", root.transform);
        var pausePopup = pause.AddComponent<InGame_PopupPause>();
        pausePopup.btnResumeGame = Ui("Button_Resume", pause.transform).AddComponent<Button>();
        pausePopup.btnQuit = Ui("Button_Quit", pause.transform).AddComponent<Button>();
        ui.popupPause = pausePopup;
        ui.popupResult = Ui("PopupResult", root.transform).AddComponent<InGame_PopupResult>();
        var offer = Ui("PopupContinue", root.transform);
        var continuePopup = offer.AddComponent<Popup_Continue>();
        continuePopup.timeOverObj = Ui("TimeOver", offer.transform);
        continuePopup.lifeOverObj = Ui("LifeOver", offer.transform);
        ui.popupContinue = continuePopup;

        ui.btnPause = Ui("Button_Pause", root.transform).AddComponent<Button>();
        ui.addTimeParent = Ui("AddTimeParent", root.transform).transform;
        ui.blackBlindObj = Ui("BlackBlind", root.transform);
        Label("Text_PlayScore", root.transform);
        Label("StageInfo", root.transform);
        Label("Text_CheatNoDie", root.transform);
        Label("Text_CheatTimeControll", root.transform);

        var combo = Ui("Combo", root.transform);
        // The combo is hidden through the alpha of this group and not by switching the object off,
        // so the group has to be on the same object as the widget.
        combo.AddComponent<CanvasGroup>();
        var comboWidget = combo.AddComponent<InGame_Combo>();
        comboWidget.imageMax = Ui("Max", combo.transform).AddComponent<Image>();
        comboWidget.imageComboForMax = Ui("ComboForMax", combo.transform).AddComponent<Image>();
        comboWidget.imageCombo = Ui("ComboArt", combo.transform).AddComponent<Image>();
        comboWidget.textComboCount = Label("ComboCount", combo.transform);
        comboWidget.textComboScore = Label("ComboScore", combo.transform);
        ui._combo = comboWidget;

        var jet = Ui("JetProgress", root.transform);
        jet.AddComponent<CanvasGroup>();
        var bar = jet.AddComponent<InGame_JetProgress>();
        bar.imageBar = Ui("Bar", jet.transform).AddComponent<Image>();
        ui._JetProgress = bar;

        var lives = Ui("LifeInfo", root.transform);
        var lifeInfo = lives.AddComponent<InGame_LifeInfo>();
        // Five slots cover the largest run, four lives plus the buff life. A run with four lives
        // leaves the last slot hidden.
        lifeInfo.lifeObj = new GameObject?[5];
        lifeInfo.imageLife = new Image?[5];
        for (var i = 0; i < 5; i++)
        {
            var slot = Ui("Life" + i, lives.transform);
            // Slots stand 100 units apart, so slot 2 is at x = 200 and a heart that flies to the
            // wrong slot ends at a visibly different position.
            slot.transform.localPosition = new Vector3(100f * i, 0f, 0f);
            lifeInfo.lifeObj[i] = slot;
            lifeInfo.imageLife[i] = Ui("Heart", slot.transform).AddComponent<Image>();
        }
        ui.lifeInfo = lifeInfo;
        ui.flyAddLifeObj = Ui("FlyHeart", root.transform);

        var count = Ui("RestartCount", root.transform);
        var countdown = count.AddComponent<InGame_RestartCount>();
        // The order matches the faces: face 0 reports to OnCompleteCount2, face 1 to
        // OnCompleteCount1 and face 2 to OnCompleteAniGo. Swapping two entries would restart play
        // at the wrong face.
        string[] ends = [nameof(InGame_RestartCount.OnCompleteCount2), nameof(InGame_RestartCount.OnCompleteCount1), nameof(InGame_RestartCount.OnCompleteAniGo)];
        for (var i = 0; i < 3; i++)
        {
            var face = Ui("Count" + i, count.transform);
            // The group and animation arrays are filled by index and not created here, so the
            // component must bring arrays with room for three faces.
            countdown._canvasGroup[i] = face.AddComponent<CanvasGroup>();
            var a = face.AddComponent<TweenAnimation>();
            a.animationType = TweenAnimationType.Scale;
            a.endValueV3 = Vector3.one;
            a.duration = FaceSeconds;
            // The faces must wait for the countdown to start them one by one. Playing on their
            // own, all three would complete together and raise their events out of turn.
            a.autoPlay = false;
            a.onComplete.AddListener(countdown, ends[i]);
            countdown._ani[i] = a;
        }
        ui.restartCount = countdown;

        var over = Ui("GameOver", root.transform);
        var overAni = over.AddComponent<TweenAnimation>();
        overAni.animationType = TweenAnimationType.Scale;
        overAni.endValueV3 = Vector3.one;
        overAni.duration = GameOverSeconds;
        // The start event and the complete event go to different methods of the screen: one marks
        // the moment the animation begins, the other, 0.5 s later, the moment the run can be left.
        overAni.onStart.AddListener(ui, nameof(InGame_Ui.OnPlay_GameoverAni));
        overAni.onComplete.AddListener(ui, nameof(InGame_Ui.OnComplete_GameoverAni));
        ui.gameOverAni = overAni;

        var warning = Ui("TimeWarning", root.transform);
        // Starts invisible; the fade below then swings towards alpha 0.5 once the warning is
        // played.
        warning.AddComponent<CanvasGroup>().alpha = 0f;
        var warningAni = warning.AddComponent<TweenAnimation>();
        warningAni.animationType = TweenAnimationType.Fade;
        warningAni.endValueFloat = 0.5f;
        warningAni.duration = 0.5f;
        // A loop count of -1 repeats until stopped, and each 0.5 s loop raises onStepComplete. Two
        // seconds of warning therefore give four steps.
        warningAni.loops = -1;
        warningAni.autoPlay = false;
        warningAni.onStepComplete.AddListener(ui, nameof(InGame_Ui.OnStepWarning));
        ui.timeWarningAni = warningAni;

        var notice = Ui("RemainTimeNoti", root.transform);
        var noti = notice.AddComponent<InGame_RemainTimeNoti>();
        noti.textRemainTimeInfo = Label("Text", notice.transform);
        ui.remainTimeNoti = noti;

        var art = Ui("ItemArt", root.transform);
        art.AddComponent<CanvasGroup>();
        ui.imageItemblockTextEffect = art.AddComponent<Image>();
        var artAni = art.AddComponent<TweenAnimation>();
        artAni.animationType = TweenAnimationType.Fade;
        // With isFrom the value 1 is where the fade begins and not where it ends, so the art is
        // fully visible at the moment it is played.
        artAni.isFrom = true;
        artAni.endValueFloat = 1f;
        artAni.duration = 0.5f;
        artAni.autoPlay = false;
        ui.itemblockTextEffectAni = artAni;
        return root;
    }

    /// <summary>
    /// The pooled add-time label. Each look sits under an animation holder that stays active, so the loss
    /// animation runs (and returns the label to its pool after 0.3 s) also when neither look shows; the
    /// animations play by themselves when first built, as a label is played right after its first spawn.
    /// </summary>
    public static GameObject AddTimeInfo()
    {
        var root = Ui("AddTimeInfo", null);
        var label = root.AddComponent<InGame_AddTime>();
        var addHolder = Ui("AddAni", root.transform);
        var subHolder = Ui("SubAni", root.transform);
        label.addTimeObj = Ui("Add", addHolder.transform);
        label.subTimeObj = Ui("Sub", subHolder.transform);
        label.textAddTimeInfo = Label("AddText", label.addTimeObj.transform);
        label.textSubTimeInfo = Label("SubText", label.subTimeObj.transform);
        label.addTimeAni = Anim(addHolder, label);
        label.subTimeAni = Anim(subHolder, label);
        return root;

        // Leaves autoPlay untouched, unlike the countdown faces, so the animation starts by
        // itself. Both looks report to the same OnCompleteAni, whichever of them finishes.
        static TweenAnimation Anim(GameObject on, InGame_AddTime owner)
        {
            var a = on.AddComponent<TweenAnimation>();
            a.animationType = TweenAnimationType.Scale;
            a.endValueV3 = Vector3.one;
            a.duration = 0.3f;
            a.onComplete.AddListener(owner, nameof(InGame_AddTime.OnCompleteAni));
            return a;
        }
    }

    /// <summary>
    /// Gives each object a RectTransform, which images and texts need for their size. A null parent
    /// leaves the object as a root; otherwise SetParent with false keeps the local values, so a
    /// child starts at its parent's origin.
    /// </summary>
    private static GameObject Ui(string name, Transform? parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Returns the Text for callers that keep a reference; the others drop it and rely on the
    /// object's name.
    /// </summary>
    private static Text Label(string name, Transform parent) => Ui(name, parent).AddComponent<Text>();
}
