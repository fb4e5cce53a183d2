/*
 * Tests which device model the desktop client reports and that its records do not give away the
 * machine or user. The first test feeds DesktopDevice.ModelOf a folder imitating the firmware's
 * files; the second runs a client against a real collector and inspects every stored record. Both
 * share the fallback text expected when the firmware gives no usable name.
 */
using System.Runtime.InteropServices;
using WispSDK.Desktop;
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

public class DeviceTests
{
    static readonly string Fallback = $"Linux {RuntimeInformation.OSArchitecture}";

    /// <summary>
    /// The rows cover trimming and joining, a vendor already present in the product name,
    /// placeholder text, a blank or missing product, and a product file that is a pipe.
    /// </summary>
    [Theory]
    // product_name, sys_vendor (null: no file), the model sent
    [InlineData("Latitude 7420\n", "Dell Inc.\n", "Dell Inc. Latitude 7420")]
    [InlineData("ThinkPad X1 Carbon", null, "ThinkPad X1 Carbon")]
    [InlineData("Dell System XPS", "Dell", "Dell System XPS")]
    [InlineData("To Be Filled By O.E.M.", "To Be Filled By O.E.M.", null)]
    [InlineData("   \n", "ACME", null)]
    [InlineData(null, "ACME", null)]
    [InlineData("pipe", null, null)]
    public void The_model_is_the_firmwares_or_the_system_and_architecture(string? product, string? vendor, string? model)
    {
        var dir = Directory.CreateTempSubdirectory("wisp-dmi-").FullName;
        // Opening a pipe that has no writer normally blocks, so this row also shows that the
        // lookup returns instead of hanging.
        if (product == "pipe") Fifo.Make(Path.Combine(dir, "product_name"));
        else if (product != null) File.WriteAllText(Path.Combine(dir, "product_name"), product);
        if (vendor != null) File.WriteAllText(Path.Combine(dir, "sys_vendor"), vendor);
        Assert.Equal(model ?? Fallback, DesktopDevice.ModelOf(dir));
    }

    [Fact]
    public async Task No_record_carries_the_host_or_the_user_name()
    {
        await using var service = await Collector.StartAsync();
        // Left empty, so the model must be the fallback whatever hardware runs the test.
        var dmi = Directory.CreateTempSubdirectory("wisp-dmi-").FullName;
        using var c = new ClientWorld(service.Url, w =>
        {
            w.initManually = true;
            w.DeviceInfo = new DesktopDevice(w.World.Prefs, dmi);
        });
        c.InitAndWait();
        Wisp.SendProgressionData(LevelEvent.Start, null);
        c.StepUntil(() => service.Records("progression").Count == 1, "the record");
        c.Quit();
        var all = service.Records();
        // Without this the loop below would pass on an empty list.
        Assert.NotEmpty(all);
        foreach (var r in all)
        {
            var model = ClientWorld.Parse(r.Body).GetProperty("device_model").GetString()!;
            Assert.Equal(Fallback, model);
            // The names as whole field values, so a short host name cannot match inside another word.
            foreach (var field in ClientWorld.Parse(r.Body).EnumerateObject().Where(f => f.Value.ValueKind == System.Text.Json.JsonValueKind.String))
            {
                // The added quote ties the match to the start of the value: host "box" is found in
                // "box-1" but not in "mybox".
                Assert.DoesNotContain("\"" + Environment.MachineName, "\"" + field.Value.GetString());
                Assert.NotEqual(Environment.UserName, field.Value.GetString());
            }
        }
    }
}
