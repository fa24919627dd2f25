// the test helpers every test folder uses
global using RecoilTide.Tests.Support;
global using static RecoilTide.Tests.Support.Near;
