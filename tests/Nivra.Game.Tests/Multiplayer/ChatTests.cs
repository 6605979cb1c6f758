/*
 * Checks which chat cells appear on which client, under whose name, and how many are kept. The
 * main test is one long sequence in a single room, so later counts and indexes depend on the cells
 * that earlier steps left. Each client's objects are reached through its own In call, and the
 * NetClients waits are given all three clients. Waiting on a condition shows that a line arrived,
 * while a fixed 0.3 seconds gives an unwanted line time to turn up before its absence is asserted.
 */
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.Game.Tests.Game;
using Nivra.Multiplayer;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>The room chat between three game clients on the real room server.</summary>
public sealed class ChatTests
{
    [Fact]
    public async Task Line_ReachesTheOthersUnderTheStampedName_NoticesAndMadeUpKicksStayLocal_AndTheEleventhCellGoes()
    {
        await using var services = await LoopbackServices.StartAsync();
        using var ann = WorldClient.Start(services, "Ann");
        using var bob = WorldClient.Start(services, "Bob");
        using var cid = WorldClient.Start(services, "Cid");
        var all = new[] { ann, bob, cid };
        await NetClients.InRoomAsync("Chatroom", all);
        ann.In(() => PlayFab.PlayFabManager.Instance!.UserName = "Ann");

        var annChat = Chat(ann);
        ann.In(() =>
        {
            annChat.inputField.Text = "hello\u0007 all";
            annChat.ClickSendMsg();
        });
        await NetClients.UntilAsync("Bob and Cid show the line", () => Cells(bob).Count == 1 && Cells(cid).Count == 1, all);
        Assert.Equal([("Ann", "hello all")], Cells(ann));
        Assert.Equal([("Ann", "hello all")], Cells(bob));
        Assert.Equal("", ann.In(() => annChat.inputField.Text));

        // A line that names someone else is still shown under its true sender.
        bob.In(() => bob.Manager().gameManagerPhotonView!.RPC("receiveChatMessageRoom", RpcTarget.Others, "I am Ann"));
        // A name carried in the message is not accepted from the network at all.
        bob.In(() => bob.Manager().gameManagerPhotonView!.RPC("receiveChatMessageGeneralChannal", RpcTarget.Others, "Ann", "forged"));
        // Cid already holds Ann's line as cell 0, which is why Bob's is expected at index 1.
        await NetClients.UntilAsync("Cid shows Bob's line", () => Cells(cid).Count == 2, all);
        await NetClients.RunForAsync(0.3, all);
        Assert.Equal(("Bob", "I am Ann"), Cells(cid)[1]);
        Assert.DoesNotContain(Cells(cid), c => c.Item2 == "forged" || c.Item1 == "forged");

        // A notice carries its text in the head of the cell, so the checks below look for it in
        // Item1.
        cid.In(() => Chat(cid).sendChatMessage(ChatManager.MessageType.MessageGeneral, "Dan enter room", ""));
        // A kick notice with no paid kick of its sender's behind it is shown to him only: the room server
        // relays one just after a kick he carried out (the red notice everywhere is the kick tests' part).
        cid.In(() => Chat(cid).sendChatMessage(ChatManager.MessageType.MessageKick, "Bob kicked Ann", ""));
        await NetClients.UntilAsync("Cid shows the notice", () => Cells(cid).Any(x => x.Item1 == "Bob kicked Ann"), all);
        await NetClients.RunForAsync(0.3, all);
        Assert.DoesNotContain(Cells(ann), c => c.Item1 == "Bob kicked Ann" || c.Item1 == "Dan enter room");
        Assert.DoesNotContain(Cells(bob), c => c.Item1 == "Bob kicked Ann");
        Assert.Contains(Cells(cid), c => c.Item1 == "Dan enter room");
        Assert.Equal(ChatManager.KickColor, cid.In(() => Head(Chat(cid), "Bob kicked Ann").Color));

        // Ann already holds two lines, her own and Bob's, so twelve notices would make 14 cells.
        // The total has to stop at MaxCells with the newest, notice 11, still last.
        for (int i = 0; i < 12; i++)
            ann.In(() => Chat(ann).sendChatMessage(ChatManager.MessageType.MessageGeneral, $"notice {i}", ""));
        await NetClients.RunForAsync(0.3, all);
        var kept = Cells(ann);
        Assert.Equal(ChatManager.MaxCells, kept.Count);
        Assert.Equal("notice 11", kept[^1].Item1);
    }

    [Fact]
    public void Clean_DropsControlCharacters_AndCapsTheLine()
    {
        // The carriage return, the line feed and the escape character all vanish; no space takes
        // the place of the line break.
        Assert.Equal("ab", ChatManager.Clean("a\r\nb\u001b"));
        // The cut is exact, and 500 characters test it only while the limit stays below that.
        Assert.Equal(ChatManager.MaxLineLength, ChatManager.Clean(new string('x', 500)).Length);
    }

    private static ChatManager Chat(NetClient client) => client.In(() => client.Manager().chatManager!);

    /// <summary>
    /// Reads a client's chat as pairs of head and line in child order, so the newest cell comes
    /// last.
    /// </summary>
    private static List<(string, string)> Cells(NetClient client) => client.In(() =>
    {
        var content = Chat(client).ChatContent.Transform;
        var cells = new List<(string, string)>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var cell = content.GetChild(i);
            // A removed cell can still be listed among the children; counting it would push the
            // total above MaxCells.
            if (cell.GameObject.IsDestroyed)
                continue;
            string head = cell.GetChild(0).GameObject.GetComponent<Text>()!.Content;
            // A cell with a single child has no message line, so it is paired with an empty one.
            string line = cell.ChildCount > 1 ? cell.GetChild(1).GameObject.GetComponent<Text>()!.Content : "";
            cells.Add((head, line));
        }
        return cells;
    });

    private static Text Head(ChatManager chat, string text)
    {
        var content = chat.ChatContent.Transform;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var head = content.GetChild(i).GetChild(0).GameObject.GetComponent<Text>()!;
            if (head.Content == text)
                return head;
        }
        // Throwing names the text that was looked for, so a missing cell is clear from the test's
        // failure.
        throw new InvalidOperationException($"no cell '{text}'");
    }
}
