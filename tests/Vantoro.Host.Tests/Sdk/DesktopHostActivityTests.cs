using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Host.Sdk;
using Vantoro.Platform;

namespace Vantoro.Host.Tests.Sdk;

public sealed class DesktopHostActivityTests : IDisposable
{
    private const string Product = """{"orderid":"VT-7","product":"60 钻石","price":6}""";
    private readonly SdkScene mScene = new();

    public void Dispose() => mScene.Dispose();

    /// <summary>
    /// Looked up on each use, because GetInstance makes a new client when the old object has been
    /// destroyed.
    /// </summary>
    private static SDKClient Client => SDKClient.GetInstance();

    [Fact]
    public void Login_answers_with_the_guest_account_of_this_installation_and_logout_names_it()
    {
        Client.Login(2);
        Client.Logout();
        var messages = mScene.WaitForMessages(2);

        Assert.Equal("LOGIN_SUCCEED", messages[0].Kind);
        using var account = JsonDocument.Parse(messages[0].Payload);
        Assert.Equal(DesktopHostActivity.GuestId, account.RootElement.GetProperty("uid").GetString());
        Assert.StartsWith("游客", account.RootElement.GetProperty("name").GetString());
        // The login type passed in comes back in the account.
        Assert.Equal(2, account.RootElement.GetProperty("type").GetInt32());
        Assert.Equal(("LOGOUT_SUCCEED", DesktopHostActivity.GuestId), messages[1]);
    }

    [Fact]
    public void A_purchase_waits_for_the_player_and_a_click_on_confirm_answers_with_a_receipt()
    {
        Client.Purchase(Product);
        // Three frames give an early answer time to show up; none may come before the player
        // decides.
        mScene.Engine.StepFrames(3);
        var dialog = mScene.Activity.PendingPurchase!;
        Assert.Empty(mScene.Received());
        Assert.Equal("商品：60 钻石\n价格：¥6", dialog.Description);

        SdkScene.Click(dialog, PurchaseConfirmation.ConfirmPath);
        var (kind, payload) = Assert.Single(mScene.WaitForMessages(1));

        Assert.Equal("PURCHASE_SUCCEED", kind);
        using var receipt = JsonDocument.Parse(payload);
        Assert.Equal("VT-7", receipt.RootElement.GetProperty("orderid").GetString());
        Assert.StartsWith("desktop-", receipt.RootElement.GetProperty("transaction").GetString());
        // The dialog is gone one frame after the answer, both as the pending purchase and as a
        // scene object.
        mScene.Engine.StepFrames(1);
        Assert.Null(mScene.Activity.PendingPurchase);
        Assert.Null(GameObject.Find(PurchaseConfirmation.ObjectName));
    }

    [Fact]
    public void Cancel_answers_PURCHASE_CANCEL_and_a_second_purchase_while_one_waits_fails_at_once()
    {
        Client.Purchase(Product);
        // Only one purchase can wait. The second fails with its own text as payload and leaves the
        // first dialog open.
        Client.Purchase("second");
        Assert.Equal([("PURCHASE_FAILED", "second")], mScene.WaitForMessages(1));

        SdkScene.Click(mScene.Activity.PendingPurchase!, PurchaseConfirmation.CancelPath);

        // The list still holds the earlier failure at index 0, so the cancel is at index 1.
        Assert.Equal(("PURCHASE_CANCEL", Product), mScene.WaitForMessages(2)[1]);
    }

    [Fact]
    public void A_purchase_text_that_is_not_JSON_is_shown_as_it_is_and_comes_back_in_the_receipt_with_its_bar_escaped()
    {
        // OnMessage splits at the bar and keeps two pieces, so a raw bar in the receipt would cut
        // the JSON short. Escaped, it survives the split, and parsing restores it.
        Client.Purchase("gold|100");
        mScene.Engine.StepFrames(1);
        Assert.Equal("gold|100", mScene.Activity.PendingPurchase!.Description);

        mScene.Activity.PendingPurchase!.Answer(true);
        // A second answer must not produce a second receipt; the null check covers a dialog that
        // is already cleared.
        mScene.Activity.PendingPurchase?.Answer(true);

        var (kind, payload) = Assert.Single(mScene.WaitForMessages(1));
        Assert.Equal("PURCHASE_SUCCEED", kind);
        Assert.Equal("gold|100", JsonDocument.Parse(payload).RootElement.GetProperty("param").GetString());
    }

    [Fact]
    public void The_clipboard_call_puts_the_text_on_the_clipboard()
    {
        Client.CopyTextToClipboard("邀请码 ABC123");

        Assert.Equal("邀请码 ABC123", GUIUtility.systemCopyBuffer);
        // The text is also echoed to the scripts as a message.
        Assert.Equal([("COPY_SUCCEED", "邀请码 ABC123")], mScene.WaitForMessages(1));
    }

    [Theory]
    [InlineData("login")]
    [InlineData("purchase")]
    public void A_call_with_arguments_the_activity_does_not_take_is_a_warning_not_an_answer(string method)
    {
        // The method name exists but no overload takes a float and a string. The two frames that
        // follow would bring in an answer if one had been sent.
        JavaBridge.CurrentActivity!.Call(method, 1.5f, "x");
        mScene.Engine.StepFrames(2);

        Assert.True(mScene.Host.Log.Contains(LogLevel.Warning, "Java method not found"));
        Assert.Empty(mScene.Received());
    }
}
