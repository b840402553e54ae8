/*
 * Runs the reward code command on a fresh data folder, then opens the same store directly to see
 * that a code added on the command line pays out its value.
 */
using System.Text.Json.Nodes;
using Orvandel.Desktop.Commands;
using Orvandel.Engine.Platform;
using Orvandel.Platform;

namespace Orvandel.Desktop.Tests;

public class CodesCommandTests
{
    [Fact]
    public void Added_codes_pay_out_from_the_embedded_backend_and_bad_arguments_are_refused()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orvandel-codes-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, CodesCommand.Run(["add", "NEWYEAR", "8000"], dir, output));
            // The leading "codes" word is accepted as well as left out. The code's text holds SQL
            // and must be stored as plain data; the later list and claim would fail if it had run.
            Assert.Equal(0, CodesCommand.Run(["codes", "add", "x'; DROP TABLE reward_codes;--", "1"], dir, output));
            // A negative value, a word for a value, a missing value and an empty line all give 2,
            // and none may add a code.
            Assert.Equal(2, CodesCommand.Run(["add", "BAD", "-5"], dir, output));
            Assert.Equal(2, CodesCommand.Run(["add", "BAD", "lots"], dir, output));
            Assert.Equal(2, CodesCommand.Run(["add", "ONLY-CODE"], dir, output));
            Assert.Equal(2, CodesCommand.Run([], dir, output));
            Assert.Equal(0, CodesCommand.Run(["list"], dir, output));
            Assert.Contains("NEWYEAR\t8000\t0 claimed", output.ToString());

            var store = CloudStore.InDataDirectory(dir, new Orvandel.Engine.Platform.ManualClock(1_700_000_000_000));
            var answer = store.Call("GetRewardByCode_Turn", new JsonObject { ["id"] = "NEWYEAR" }, "player");
            Assert.Equal((1, 8000), ((int)answer["code"]!, (int)answer["value"]!));
            // NEWYEAR and the SQL text; the refused lines left nothing behind.
            Assert.Equal(2, store.ListRewardCodes().Count);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
