namespace Cellbreaker.Game;

/// <summary>Puts every class-wide value of the game back to its start-of-app state.</summary>
/// <remarks>Each class that owns such a value resets it here, so tests can start clean.</remarks>
public static class GameStatics
{
    public static void ResetAll()
    {
        LevelSelection.LevelSelect = 0;
        MissionSelection.ResetStatics();
        PlayerSelection.SelectCount = 0;
        Ads.AdsManagerWrapper.ResetStatics();
        Promo.CPPluginInitializer.ResetStatics();
        Promo.CPPlugin.ResetStatics();
        MissionStory.ResetStatics();
        BackGroundMusic.ResetStatics();
        Cellbreaker.Engine.Input.TouchPad.XValue = 0f;
        Cellbreaker.Engine.Input.TouchPad.YValue = 0f;
        GameSetup.ResetStatics();
        GamePlay.ResetStatics();
        JoystickEvent.isMoving = false;
        ThirdPersonCharacter.m_isFlying = false;
        ThirdPersonCharacter.detectGround = false;
        FightingSystem.ResetStatics();
        HealthManager.ResetStatics();
        HitCheck.ResetStatics();
        MasterControls.ResetStatics();
        EnemyAI.ResetStatics();
        EnemyAI2.ResetStatics();
        NavMeshMovement.ResetStatics();
        killShot.ResetStatics();
        RobotTransformation.isTransformed = false;
        RobotTransformation.isTransforming = false;
        Tutorial.isTutorialMode = false;
        Tutorial.canCheckStatus = false;
        Tutorial.progressCount = 0;
    }
}
