# The game's program, run from a clone: `.\runner COMMAND ...` as the README writes it (PowerShell; runner.cmd
# brings cmd.exe here). It builds the program (Release) the first time and again after a source file changes,
# quietly, saying so on the error stream; then it runs the program and ends with its exit code. Level files are
# content: the program reads the clone's levels/ as they are, so saving one builds nothing.
$ErrorActionPreference = 'Stop'
$root = $PSScriptRoot
$out = Join-Path $root 'app/bin/Release/net10.0'
$dll = Join-Path $out 'runner.dll'
$stamp = Join-Path $out 'runner.built'

function Test-Stale {
    if (-not (Test-Path $dll) -or -not (Test-Path $stamp)) { return $true }
    $built = (Get-Item $stamp).LastWriteTimeUtc
    # Level data, tests, benchmarks and docs are not sources; a folder counts (a source added or removed changes it).
    $skip = @('.git', 'levels', 'tests', 'bench', 'docs', 'tools', '.vscode', '.ci', 'bin', 'obj')
    $pending = [System.Collections.Generic.Stack[string]]::new()
    $pending.Push($root)
    while ($pending.Count -gt 0) {
        foreach ($item in Get-ChildItem -LiteralPath $pending.Pop() -Force) {
            if ($item.PSIsContainer) {
                if ($skip -contains $item.Name) { continue }
                if ($item.LastWriteTimeUtc -gt $built) { return $true }
                $pending.Push($item.FullName)
            }
            elseif ($item.LastWriteTimeUtc -gt $built -and ($item.Extension -in '.cs', '.csproj', '.props' -or
                    $item.FullName.StartsWith((Join-Path $root 'app/Fonts')))) {
                return $true
            }
        }
    }
    return $false
}

if (Test-Stale) {
    if (Test-Path $dll) { [Console]::Error.WriteLine('runner: sources changed; building the game again ...') }
    else { [Console]::Error.WriteLine('runner: building the game (Release; the first build takes a minute or two) ...') }
    # Someone's compiler warning must not stop a designer's check: warnings are errors in CI and the test build only.
    $log = & dotnet build (Join-Path $root 'app/Runner.App.csproj') -c Release -nologo -v q -clp:NoSummary -p:SayFirstBuild=false `
        -p:TreatWarningsAsErrors=false 2>&1
    if ($LASTEXITCODE -ne 0) {
        $log | ForEach-Object { [Console]::Error.WriteLine($_) }
        [Console]::Error.WriteLine('runner: the build failed (the compiler''s messages are above)')
        exit 1
    }
    New-Item -ItemType File -Force $stamp | Out-Null
    [Console]::Error.WriteLine('runner: built; running it')
}
# The program names itself in help and failure lines as it was called here, so what it suggests runs as written.
if (-not $env:RUNNER_LAUNCHER) { $env:RUNNER_LAUNCHER = $MyInvocation.InvocationName }
& dotnet $dll @args
exit $LASTEXITCODE
