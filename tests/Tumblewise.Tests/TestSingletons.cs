using Common.GameCore;
using Engine.Config;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Resources;
using Engine.Storage;
using Engine.Templates;
using Engine.Time;
using EngineResources = Engine.Resources.Resources;
using NetLayer;
using PrizeGame;
using System.Diagnostics;
using System.Net.Sockets;
using System.Net;
using System.Text.Json.Nodes;
using Tumblewise.ABTest;
using Tumblewise.Backend;
using Tumblewise.Face;
using Tumblewise.Platform;
using Tumblewise.Tables;
using Tumblewise.UI;
using WithdrawComponent;

namespace Tumblewise.Tests;

/// <summary>
/// Every process-wide singleton the game's tests touch, reset in one place, so each fixture starts
/// and ends with fresh state. The settings store is left to the fixture (some set it up first).
/// </summary>
internal static class TestSingletons
{
    /// <summary>Resets every singleton; with <paramref name="clearStore"/> also drops the settings store.</summary>
    public static void ResetAll(bool clearStore = false)
    {
        if (clearStore) PlayerPrefs.Store = null;
        HostRegistry.Clear();
        GameToPlatform.Reset();
        StartupFailure.Reset();
        UrlLauncher.Opener = null;
        AudioMgr.DeviceVibrator = null;
        AppFaceMgr.ResetInstance();
        AppFaceMgr.RewardedVideo = null;
        Common.AppFace.ResetInstance();
        Common.AppFace.appObject = null;
        NetLayer.AppFace.ResetInstance();
        SyncRequestHub.ResetInstance();
        HttpBehaviour.ResetInstance();
        ConfigMgr.ResetInstance();
        PlayerNameTestCfg.Reset();
        RewardWarmup.Reset();
        ResMgr.ResetInstance();
        BannerMgr.ResetInstance();
        CommonPrefsMgr.ResetInstance();
        NoticeCenter.ResetInstance();
        TimeMgr.ResetInstance();
        GameModel.ResetInstance();
        PrizesModel.ResetInstance();
        PrizesControl.ResetInstance();
        PrizesControl.AdvertShowing = null;
        WithdrawPrefs.ResetInstance();
        WithdrawController.ResetInstance();
        WithdrawMgr.ResetInstance();
        WithdrawComponentView.ResetStatics();
        WithdrawSubmitDialog.isPD = true;
        ServerMgr.ResetInstance();
        FullAdABTest.ResetInstance();
        GiftCardABTest.ResetInstance();
        PrizeUnlockABTest.ResetInstance();
        LanguageMgr.ResetInstance();
        LanguageText.textObjList.Clear();
        LanguageMesText.textObjList.Clear();
        UILoading.bGetBuyChannel = false;
        SplashMgr.FixedSeed = null;
        TemplateLibrary.ClearCache();
        Log.MinimumLevel = LogLevel.Info;
        RewardRules.Uniform = RewardRules.DefaultUniform;
    }

    /// <summary>Deletes a test's data folder; a folder still held by a closing process is left behind.</summary>
    public static void DeleteFolder(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
